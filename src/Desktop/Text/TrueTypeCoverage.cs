/*
 * Turns a font file's bytes into a yes-or-no answer per codepoint. TryParse checks the header,
 * finds the 'cmap' table and copies one Unicode subtable into a list of ranges; format 12 wins
 * over format 4, so at most one of the two lists is filled. Covers then searches that list. For
 * format 4 it may also read glyph numbers from the font bytes, so the array is kept by reference
 * and must stay unchanged while the object is in use.
 */
using System.Buffers.Binary;

namespace Domeworks.Desktop.Text;

/// <summary>
/// Reads which characters a TrueType/OpenType file maps to a real glyph (its 'cmap' table, formats 4 and
/// 12), so the atlas takes each character from a font that has it instead of drawing a font's empty box.
/// Collections (.ttc) are refused: the glyph loader reads a font at the start of the file only.
/// </summary>
public sealed class TrueTypeCoverage
{
    /// <summary>
    /// RangeOffsetBase is the absolute position in _data of the segment's first glyph number, or -1
    /// when the glyph comes from Delta alone.
    /// </summary>
    private readonly List<(uint Start, uint End, uint Delta, int RangeOffsetBase)> _format4 = new();
    private readonly List<(uint Start, uint End, uint StartGlyph)> _format12 = new();
    private readonly byte[] _data;

    private TrueTypeCoverage(byte[] data) => _data = data;

    /// <summary>Parses <paramref name="data"/>; null with a reason when it is not a usable single font.</summary>
    public static TrueTypeCoverage? TryParse(byte[] data, out string? reason)
    {
        reason = null;
        // U16 and U32 do not check lengths first, so a truncated table surfaces as an exception
        // here and becomes a reason.
        try
        {
            return Parse(data, out reason);
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            reason = "the font tables are cut short or damaged";
            return null;
        }
    }

    public bool Covers(int codepoint)
    {
        if (codepoint < 0) return false;
        var cp = (uint)codepoint;
        foreach (var (start, end, startGlyph) in _format12)
        {
            if (cp >= start && cp <= end) return startGlyph + (cp - start) != 0;
        }

        // Once format 12 groups exist, a miss in them is final. Format 4 holds 16-bit codes and
        // cannot describe anything above 0xFFFF.
        if (_format12.Count > 0 || cp > 0xFFFF) return false;
        for (var i = 0; i < _format4.Count; i++)
        {
            var (start, end, delta, rangeBase) = _format4[i];
            if (cp < start || cp > end) continue;
            // The sum is taken modulo 65536, which lets delta act as a negative number: code 65
            // with delta 65474 gives 65539, masked to glyph 3. Glyph 0 means the font lacks the
            // character.
            if (rangeBase < 0) return ((cp + delta) & 0xFFFF) != 0;
            var at = rangeBase + (int)(cp - start) * 2;
            // This read happens outside TryParse's catch, so a position past the end is answered
            // here instead of throwing.
            if (at + 2 > _data.Length) return false;
            var glyph = (uint)BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
            return glyph != 0 && ((glyph + delta) & 0xFFFF) != 0;
        }

        return false;
    }

    private static TrueTypeCoverage? Parse(byte[] data, out string? reason)
    {
        reason = null;
        if (data.Length < 12)
        {
            reason = "the file is too short to be a font";
            return null;
        }

        var tag = U32(data, 0);
        if (tag == 0x74746366) // 'ttcf'
        {
            reason = "it is a font collection (.ttc), which cannot be loaded";
            return null;
        }

        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) // TrueType, 'OTTO', 'true'
        {
            reason = "it is not a TrueType or OpenType font";
            return null;
        }

        int tables = U16(data, 4);
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            // Table records are 16 bytes each after the 12-byte header; the table's file offset
            // sits 8 bytes into its record.
            var record = 12 + i * 16;
            if (U32(data, record) == 0x636D6170) cmap = (int)U32(data, record + 8); // 'cmap'
        }

        if (cmap < 0)
        {
            reason = "it has no character map";
            return null;
        }

        // Prefer a full Unicode map (format 12), then the basic plane (format 4).
        int subtables = U16(data, cmap + 2);
        int best12 = -1, best4 = -1;
        for (var i = 0; i < subtables; i++)
        {
            var entry = cmap + 4 + i * 8;
            int platform = U16(data, entry);
            int encoding = U16(data, entry + 2);
            // Subtable offsets count from the start of 'cmap', not of the file.
            var offset = cmap + (int)U32(data, entry + 4);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(data, offset);
            if (format == 12 && best12 < 0) best12 = offset;
            if (format == 4 && best4 < 0) best4 = offset;
        }

        if (best12 >= 0)
        {
            var result = new TrueTypeCoverage(data);
            var groups = U32(data, best12 + 12);
            for (var g = 0u; g < groups; g++)
            {
                var at = best12 + 16 + (int)g * 12;
                result._format12.Add((U32(data, at), U32(data, at + 4), U32(data, at + 8)));
            }

            return result;
        }

        if (best4 >= 0)
        {
            var result = new TrueTypeCoverage(data);
            int segX2 = U16(data, best4 + 6);
            var ends = best4 + 14;
            // The extra 2 skips a padding word after the end codes. With segX2 = 4 the four arrays
            // start 14, 20, 24 and 28 bytes into the subtable.
            var starts = ends + segX2 + 2;
            var deltas = starts + segX2;
            var ranges = deltas + segX2;
            for (var s = 0; s < segX2 / 2; s++)
            {
                uint end = U16(data, ends + s * 2);
                uint start = U16(data, starts + s * 2);
                uint delta = U16(data, deltas + s * 2);
                int rangeOffset = U16(data, ranges + s * 2);
                // Format 4 closes its segment list with one at 0xFFFF, which maps no real
                // character.
                if (start == 0xFFFF) continue;
                // idRangeOffset counts bytes from its own slot to the glyph index array entry.
                var rangeBase = rangeOffset == 0 ? -1 : ranges + s * 2 + rangeOffset;
                result._format4.Add((start, end, delta, rangeBase));
            }

            return result;
        }

        reason = "it has no Unicode character map";
        return null;
    }

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));

    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
