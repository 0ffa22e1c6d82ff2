/*
 * Draws text as textured quads from one font atlas and measures it with the same advances, so
 * measured and drawn widths agree. Load reads the candidate files, lets FontPlan share the wanted
 * characters among them, and BuildAtlas packs the glyphs into one raylib Font; if that fails,
 * raylib's built-in font is wrapped instead. Measure, LineWidth and DrawLine then decode runes,
 * find each glyph through _index and step by Advance. The atlas is a GPU texture, so Load needs
 * raylib's window to be open, and Dispose belongs before it closes.
 */
using System.Numerics;
using System.Text;
using Domeworks.Desktop.UI;
using Domeworks.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Domeworks.Desktop.Text;

/// <summary>
/// The interface font: one glyph atlas built from the system fonts that together cover Latin and the
/// game's CJK characters, or raylib's built-in font. Measures and draws UTF-16 text without allocating.
/// </summary>
internal sealed unsafe class GameFont : IDisposable
{
    /// <summary>
    /// Pixel size at which the glyphs are rasterised; other sizes are scaled from it, so larger
    /// text is a stretched image of these glyphs.
    /// </summary>
    public const int AtlasSize = 48;
    /// <summary>
    /// Empty atlas pixels round each glyph, which keep filtering at its edge from picking up a
    /// neighbour. It also goes into the Font as GlyphPadding, which DrawGlyph reads.
    /// </summary>
    private const int Padding = 4;

    /// <summary>
    /// Atlas pixels drawn around a glyph's box: one is all the bilinear filter reads, and the rest of the
    /// padding is empty, so drawing it only costs blended pixels.
    /// </summary>
    private const float DrawnMargin = 1f;

    /// <summary>
    /// Maps a codepoint to its position in the font's Glyphs and Recs arrays, which run in
    /// parallel.
    /// </summary>
    private readonly Dictionary<int, int> _index = new();
    private readonly int _fallback;
    private Font _font;

    private GameFont(Font font, bool builtIn, string description)
    {
        _font = font;
        IsBuiltIn = builtIn;
        Description = description;
        // TryAdd keeps the first glyph if a codepoint occurs twice.
        for (var i = 0; i < font.GlyphCount; i++) _index.TryAdd(font.Glyphs[i].Value, i);
        // Characters without a glyph are shown as '?', or as glyph 0 if the font lacks that too,
        // so IndexOf gives a usable index for any font with at least one glyph.
        _fallback = _index.TryGetValue('?', out var q) ? q : 0;
    }

    public bool IsBuiltIn { get; }

    /// <summary>Which files the glyphs came from (for the log).</summary>
    public string Description { get; }

    public int GlyphCount => _font.GlyphCount;

    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    /// <summary>Line advance at <paramref name="size"/> pixels.</summary>
    public float LineHeight(float size) => size * 1.2f;

    /// <summary>Builds the atlas from the system's fonts; with none that covers Latin, the built-in font and one warning.</summary>
    public static GameFont Load(ILog log, IReadOnlyList<string>? candidates = null)
    {
        candidates ??= FontCandidates.ForThisMachine();
        var usable = new List<(string Path, Func<int, bool> Covers)>();
        var files = new Dictionary<string, byte[]>();
        foreach (var path in candidates)
        {
            // A path already accepted is not loaded again, as when DOMEWORKS_FONT names a file
            // that is also in the standard list.
            if (files.ContainsKey(path) || !File.Exists(path)) continue;
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Write(LogLevel.Info, $"Font {path} skipped: {ex.Message}");
                continue;
            }

            var coverage = TrueTypeCoverage.TryParse(data, out var reason);
            if (coverage is null)
            {
                log.Write(LogLevel.Info, $"Font {path} skipped: {reason}.");
                continue;
            }

            // The bytes are kept because BuildAtlas rasterises from them later, looking them up by
            // the path in the plan. The usable list keeps the candidates' order.
            files[path] = data;
            usable.Add((path, coverage.Covers));
        }

        var plan = FontPlan.Make(GlyphSet.Codepoints(), usable);
        if (!plan.HasLatin)
        {
            log.Write(LogLevel.Warning, "No TrueType font with Latin letters was found; texts use the built-in font, without CJK characters.");
            // The true flag marks a font that raylib owns: Dispose then leaves it loaded, and
            // Advance adds the spacing it needs.
            return new GameFont(Raylib.GetFontDefault(), true, "built-in font");
        }

        var font = BuildAtlas(plan, files, log, out var description);
        if (font is null)
        {
            log.Write(LogLevel.Warning, "The font atlas could not be built; texts use the built-in font, without CJK characters.");
            return new GameFont(Raylib.GetFontDefault(), true, "built-in font");
        }

        if (plan.Missing.Count > 0)
        {
            var sample = new StringBuilder();
            // At most eight of the missing characters are quoted, which keeps the log line short;
            // the count covers them all.
            for (var i = 0; i < plan.Missing.Count && i < 8; i++) sample.Append(char.ConvertFromUtf32(plan.Missing[i]));
            log.Write(LogLevel.Warning, $"No font on this machine has {plan.Missing.Count} of the game's characters ({sample}); they are left out.");
        }

        log.Write(LogLevel.Info, $"Interface font: {description}.");
        return new GameFont(font.Value, false, description);
    }

    /// <summary>
    /// Returns null when no source yields glyphs or the atlas image cannot be made, and Load then
    /// falls back to the built-in font. The description names only the sources whose glyphs were
    /// read.
    /// </summary>
    private static Font? BuildAtlas(FontPlan plan, Dictionary<string, byte[]> files, ILog log, out string description)
    {
        var parts = new List<(nint Glyphs, int Count)>();
        var names = new StringBuilder();
        var total = 0;
        foreach (var (path, codepoints) in plan.Sources)
        {
            var data = files[path];
            GlyphInfo* glyphs;
            // Pins the managed arrays while raylib reads them; the glyphs it returns are in native
            // memory, so the pins can end with this block.
            fixed (byte* bytes = data)
            fixed (int* cps = codepoints)
            {
                glyphs = Raylib.LoadFontData(bytes, data.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
            }

            if (glyphs == null)
            {
                log.Write(LogLevel.Info, $"Font {path}: its glyphs could not be read.");
                continue;
            }

            // The length of the codepoint array is taken as the number of glyphs returned. The
            // pointer is stored as nint because a pointer type cannot be a type argument.
            parts.Add(((nint)glyphs, codepoints.Length));
            total += codepoints.Length;
            if (names.Length > 0) names.Append(" + ");
            names.Append(Path.GetFileName(path)).Append(" (").Append(codepoints.Length).Append(" glyphs)");
        }

        description = names.ToString();
        if (total == 0) return null;

        // One glyph array for the font; the glyph images move over, so only the part arrays are freed.
        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        var at = 0;
        foreach (var (glyphs, count) in parts)
        {
            var source = (GlyphInfo*)glyphs;
            // Copies the structs, including their image pointers, in source order: with 200 glyphs
            // from the first font and 3000 from the second, they land at 0 to 199 and 200 to 3199.
            for (var i = 0; i < count; i++) all[at++] = source[i];
            Raylib.MemFree(source);
        }

        Rectangle* recs = null;
        // Packs the glyph images into one picture and allocates recs, one rectangle per glyph, in
        // the same order as the glyph array; one index therefore serves both.
        var atlas = Raylib.GenImageFontAtlas(all, &recs, total, AtlasSize, Padding, 0);
        if (atlas.Data == null)
        {
            // Until a Font is returned, both arrays belong to this method. UnloadFontData frees
            // the glyph images along with their array.
            Raylib.UnloadFontData(all, total);
            if (recs != null) Raylib.MemFree(recs);
            return null;
        }

        var texture = Raylib.LoadTextureFromImage(atlas);
        // The pixels are on the GPU by now, so the copy in main memory can go. The glyph and
        // rectangle arrays stay, since the Font takes them over and UnloadFont frees them.
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = total,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = all,
        };
    }

    /// <summary>Width and height of <paramref name="text"/> (lines split on '\n') at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        // The scale is relative to the font's own base size: with the 48 pixel atlas, text of size
        // 24 has scale 0.5.
        var scale = size / _font.BaseSize;
        float width = 0f, line = 0f;
        // Counting starts at one, so empty text is zero wide but still one line high: 24 pixels at
        // size 20.
        var lines = 1;
        var i = 0;
        while (i < text.Length)
        {
            // At least one char is consumed from non-empty text, so the loop moves on even at a
            // lone surrogate, which decodes to the replacement character U+FFFD.
            Rune.DecodeFromUtf16(text[i..], out var rune, out var used);
            i += used;
            if (rune.Value == '\n')
            {
                width = MathF.Max(width, line);
                line = 0f;
                lines++;
                continue;
            }

            line += Advance(IndexOf(rune.Value), scale);
        }

        // The last line has no '\n' to close it, so its width is compared here.
        return new Vector2(MathF.Max(width, line), lines * LineHeight(size));
    }

    /// <summary>Width of one line of text (up to the first '\n').</summary>
    public float LineWidth(ReadOnlySpan<char> text, float size)
    {
        var scale = size / _font.BaseSize;
        var width = 0f;
        var i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out var used);
            i += used;
            if (rune.Value == '\n') break;
            width += Advance(IndexOf(rune.Value), scale);
        }

        return width;
    }

    /// <summary>Draws one line of text with its top-left at <paramref name="topLeft"/> (screen pixels, y down).</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, float size, RlColor tint)
    {
        UiDrawMode.Textured();
        var scale = size / _font.BaseSize;
        var x = topLeft.X;
        var i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out var used);
            i += used;
            if (rune.Value == '\n') break;
            var index = IndexOf(rune.Value);
            // Blanks skip the draw call but still move x, which keeps the drawn line as long as
            // LineWidth says.
            if (rune.Value != ' ' && rune.Value != '\t') DrawGlyph(index, new Vector2(x, topLeft.Y), scale, tint);
            x += Advance(index, scale);
        }
    }

    public void Dispose()
    {
        // The built-in font is shared and raylib unloads it itself; only an atlas built here is
        // freed.
        if (!IsBuiltIn) Raylib.UnloadFont(_font);
        // Clears the native pointers. The index still holds its entries, so nothing may be
        // measured or drawn after this.
        _font = default;
    }

    private int IndexOf(int codepoint) => _index.TryGetValue(codepoint, out var i) ? i : _fallback;

    private float Advance(int index, float scale)
    {
        var glyph = _font.Glyphs[index];
        // A glyph without an advance uses its box width. The built-in font gets one more unscaled
        // pixel between characters: a box 5 wide at scale 2 advances 5 * 2 + 2 = 12.
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[index].Width;
        return advance * scale + (IsBuiltIn ? scale : 0f);
    }

    private void DrawGlyph(int index, Vector2 position, float scale, RlColor tint)
    {
        var rec = _font.Recs[index];
        var glyph = _font.Glyphs[index];
        // The margin never exceeds the font's own padding, so a font packed without padding is
        // drawn by its bare box and shows no neighbouring pixels.
        var pad = MathF.Min(_font.GlyphPadding, DrawnMargin);
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        // The target grows by the same margin as the source, so the glyph itself stays in place:
        // with OffsetX 3, pad 1 and scale 0.5 the quad starts 1 pixel right of position and the
        // glyph's box 1.5 pixels.
        var dest = new Rectangle(
            position.X + (glyph.OffsetX - pad) * scale,
            position.Y + (glyph.OffsetY - pad) * scale,
            (rec.Width + 2 * pad) * scale,
            (rec.Height + 2 * pad) * scale);
        Raylib.DrawTexturePro(_font.Texture, source, dest, Vector2.Zero, 0f, tint);
    }
}

/// <summary>Where fonts usually are, Latin first, then CJK; DOMEWORKS_FONT names one to try before all.</summary>
internal static class FontCandidates
{
    /// <summary>
    /// Lists paths in order of preference without checking that they exist; GameFont.Load skips
    /// those that do not.
    /// </summary>
    public static IReadOnlyList<string> ForThisMachine()
    {
        var list = new List<string>();
        var chosen = Environment.GetEnvironmentVariable("DOMEWORKS_FONT");
        if (!string.IsNullOrWhiteSpace(chosen)) list.Add(chosen);
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            foreach (var name in (ReadOnlySpan<string>)["segoeui.ttf", "arial.ttf", "simhei.ttf", "simkai.ttf", "simfang.ttf", "Deng.ttf"])
            {
                list.Add(Path.Combine(fonts, name));
            }

            return list;
        }

        // Linux and macOS paths share this list, as the ones that belong to another system are
        // simply not found.
        list.AddRange(
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
            "/usr/share/fonts/noto/NotoSans-Regular.ttf",
            "/usr/share/fonts/google-noto/NotoSans-Regular.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
            "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
            "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
            "/System/Library/Fonts/Supplemental/Arial.ttf",
            "/Library/Fonts/Arial.ttf",
            "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
            "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
            "/usr/share/fonts/google-droid/DroidSansFallbackFull.ttf",
            "/usr/share/fonts/google-droid-sans-fonts/DroidSansFallbackFull.ttf",
            "/usr/share/fonts/truetype/noto/NotoSansSC-Regular.ttf",
            "/usr/share/fonts/noto-cjk/NotoSansSC-Regular.otf",
            "/usr/share/fonts/truetype/arphic-gkai00mp/gkai00mp.ttf",
            "/usr/share/fonts/truetype/arphic-bkai00mp/bkai00mp.ttf",
            "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
            "/Library/Fonts/Arial Unicode.ttf",
        ]);
        return list;
    }
}
