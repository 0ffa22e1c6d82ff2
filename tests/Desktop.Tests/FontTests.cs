/*
 * Builds tiny TrueType files in memory to check which code points TrueTypeCoverage reports as
 * covered, then checks how FontPlan shares out the code points of GlyphSet among fonts.
 * Format4Font and Format12Font each write one character map subtable, and Wrap puts the table
 * directory and map header in front of it. The plan takes plain predicates instead of fonts, so
 * its tests need no font bytes. Numbers in the files are big-endian, as TrueType requires.
 */
using System.Buffers.Binary;
using Domeworks.Desktop.Text;

namespace Domeworks.Desktop.Tests;

public class FontTests
{
    /// <summary>A font file holding only a character map, built from (start, end, delta, glyphs-or-null) segments.</summary>
    private static byte[] Format4Font(params (ushort Start, ushort End, short Delta, ushort[]? Glyphs)[] segments)
    {
        var segCount = segments.Length;
        var glyphArray = new List<ushort>();
        var rangeOffsets = new ushort[segCount];
        for (var s = 0; s < segCount; s++)
        {
            if (segments[s].Glyphs is not { } glyphs) continue;
            // The offset counts bytes from the segment's own slot to its first glyph: the slots
            // left, plus the glyphs already stored, two bytes each. For segment 2 of 4 with
            // nothing stored yet it is (4 - 2 + 0) * 2 = 4. A segment without glyphs keeps 0,
            // which means that the delta gives the glyph.
            rangeOffsets[s] = (ushort)((segCount - s + glyphArray.Count) * 2);
            glyphArray.AddRange(glyphs);
        }

        var sub = new List<byte>();
        void U16(List<byte> into, int v) { into.Add((byte)(v >> 8)); into.Add((byte)v); }
        U16(sub, 4);
        // Fourteen bytes of header and two of padding make 16; each segment adds four 2-byte
        // values, and each listed glyph two bytes.
        U16(sub, 16 + segCount * 8 + glyphArray.Count * 2);
        U16(sub, 0);
        U16(sub, segCount * 2);
        // The three binary search hints stay zero, so these fonts work only with a reader that
        // does not depend on them.
        U16(sub, 0); U16(sub, 0); U16(sub, 0);
        foreach (var seg in segments) U16(sub, seg.End);
        // The format puts this padding between the end codes and the start codes.
        U16(sub, 0);
        foreach (var seg in segments) U16(sub, seg.Start);
        // Glyph numbers wrap at 65536, so a negative delta is stored as its unsigned twin: for 'A'
        // to glyph 1 it is -64, stored as 65472, and 65 + 65472 wraps to 1.
        foreach (var seg in segments) U16(sub, (ushort)seg.Delta);
        foreach (var r in rangeOffsets) U16(sub, r);
        foreach (var g in glyphArray) U16(sub, g);
        return Wrap(3, 1, sub);
    }

    private static byte[] Format12Font(params (uint Start, uint End, uint StartGlyph)[] groups)
    {
        var sub = new List<byte>();
        void U32(uint v) { sub.Add((byte)(v >> 24)); sub.Add((byte)(v >> 16)); sub.Add((byte)(v >> 8)); sub.Add((byte)v); }
        // The format number and a reserved field take 16 bits each; the fields after them take 32.
        sub.Add(0); sub.Add(12); sub.Add(0); sub.Add(0);
        U32((uint)(16 + groups.Length * 12));
        U32(0);
        U32((uint)groups.Length);
        foreach (var (start, end, glyph) in groups) { U32(start); U32(end); U32(glyph); }
        return Wrap(3, 10, sub);
    }

    private static byte[] Wrap(ushort platform, ushort encoding, List<byte> subtable)
    {
        // The file header takes 12 bytes and its single table record 16, so the map starts at 28.
        // Its own header and one encoding record take another 12 before the subtable.
        var cmapOffset = 12 + 16;
        var file = new byte[cmapOffset + 12 + subtable.Count];
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(0), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4), 1);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12), 0x636D6170);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(20), (uint)cmapOffset);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(24), (uint)(12 + subtable.Count));
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(cmapOffset + 2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(cmapOffset + 4), platform);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(cmapOffset + 6), encoding);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(cmapOffset + 8), 12);
        subtable.CopyTo(file, cmapOffset + 12);
        return file;
    }

    [Fact]
    public void Basic_plane_map_tells_real_glyphs_from_missing_ones()
    {
        var font = Format4Font(
            ('A', 'C', (short)(1 - 'A'), null),       // A..C → glyphs 1..3
            ('Z', 'Z', (short)-'Z', null),            // Z → glyph 0: a gap
            (0x7EA7, 0x7EA8, 0, [5, 0]),              // 级 has glyph 5; the next one has none
            (0xFFFF, 0xFFFF, 1, null));
        var coverage = TrueTypeCoverage.TryParse(font, out var reason);
        Assert.NotNull(coverage);
        Assert.Null(reason);

        Assert.True(coverage.Covers('A'));
        Assert.True(coverage.Covers('C'));
        Assert.False(coverage.Covers('D'));
        Assert.False(coverage.Covers('Z'));
        Assert.True(coverage.Covers(0x7EA7));
        Assert.False(coverage.Covers(0x7EA8));
        // This code point does not fit in 16 bits and must not be cut down to one that does.
        Assert.False(coverage.Covers(0x1F600));
    }

    [Fact]
    public void Full_unicode_map_is_preferred_and_read_by_groups()
    {
        // The first group starts at glyph 0, the missing glyph, so 'A' is mapped and still not
        // covered. In the second, 0x20001 gets glyph 11.
        var coverage = TrueTypeCoverage.TryParse(Format12Font(('A', 'A', 0), (0x20000, 0x20002, 10)), out _);
        Assert.NotNull(coverage);
        Assert.False(coverage.Covers('A'));
        Assert.True(coverage.Covers(0x20001));
        Assert.False(coverage.Covers(0x20003));
    }

    [Fact]
    public void Collections_and_files_that_are_not_fonts_are_refused_with_a_reason()
    {
        var collection = new byte[64];
        "ttcf"u8.CopyTo(collection);
        Assert.Null(TrueTypeCoverage.TryParse(collection, out var why));
        Assert.Contains(".ttc", why, StringComparison.Ordinal);

        Assert.Null(TrueTypeCoverage.TryParse("not a font at all, just text"u8.ToArray(), out why));
        Assert.NotNull(why);

        // A table directory pointing past the end of the file.
        var cut = Format4Font(('A', 'C', (short)(1 - 'A'), null), (0xFFFF, 0xFFFF, 1, null))[..40];
        // Forty bytes hold the directory (28) and the map's header (12), but nothing of the
        // subtable they point to.
        Assert.Null(TrueTypeCoverage.TryParse(cut, out why));
        Assert.NotNull(why);
    }

    [Fact]
    public void Plan_takes_each_character_from_the_first_font_that_has_it()
    {
        Func<int, bool> latin = cp => cp < 0x2000;
        // The question mark is in both fonts on purpose, so that only the order of the fonts
        // decides who supplies it.
        Func<int, bool> cjk = cp => cp is >= 0x4E00 and <= 0x9FFF || cp == '?';
        var plan = FontPlan.Make(GlyphSet.Codepoints(), [("latin.ttf", latin), ("cjk.ttf", cjk)]);

        Assert.True(plan.HasLatin);
        Assert.Equal(["latin.ttf", "cjk.ttf"], plan.Sources.Select(s => s.Path));
        Assert.Contains('?', plan.Sources[0].Codepoints);
        Assert.DoesNotContain('?', plan.Sources[1].Codepoints);
        Assert.Contains(0x7EA7, plan.Sources[1].Codepoints); // 级
        Assert.Contains(0x2192, plan.Missing); // → is in neither
    }

    [Fact]
    public void Without_latin_letters_the_plan_is_not_good_enough()
    {
        Func<int, bool> cjkOnly = cp => cp >= 0x4E00;
        Assert.False(FontPlan.Make(GlyphSet.Codepoints(), [("cjk.ttf", cjkOnly)]).HasLatin);
        // An empty list of fonts must still give a plan, one without Latin letters.
        Assert.False(FontPlan.Make(GlyphSet.Codepoints(), []).HasLatin);
    }

    [Fact]
    public void Glyph_set_covers_the_game_texts()
    {
        var set = GlyphSet.Codepoints().ToHashSet();
        foreach (var text in (string[])["级 3", "金钱 +500", "关卡 2 奖励:", "级. 4", "增加房屋容量 4 To 6", "→", "95%", "Ünïcødé"])
        {
            foreach (var rune in text.EnumerateRunes()) Assert.Contains(rune.Value, set);
        }

        // Equal counts show that the list holds no code point twice.
        Assert.Equal(set.Count, GlyphSet.Codepoints().Length);
    }
}
