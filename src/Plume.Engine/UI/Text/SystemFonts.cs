// The fonts text uses when none is set: a Latin system font with a Chinese fallback, one set per engine.
using System.Collections.Concurrent;

namespace Plume.Engine;

public sealed class SystemFonts
{
    /// <summary>Looked up in order; the first that exists is the default font.</summary>
    public static readonly string[] LatinCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    };

    /// <summary>Fonts with Chinese glyphs, installed by ./plume (fonts-droid-fallback).</summary>
    public static readonly string[] ChineseCandidates =
    {
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    };

    // The system's font files do not change while the process runs: their faces are mapped once (FontFace.MapFile),
    // by whichever engine asks first or ahead of time by Preload.
    static readonly ConcurrentDictionary<string, Lazy<FontFace>> s_faces = new();

    Font? m_default;
    Font? m_chinese;
    bool m_chineseLooked;

    static (Engine engine, SystemFonts fonts)? s_last;

    public static SystemFonts Current
    {
        get
        {
            var engine = Engine.Require();
            if (s_last is { } last && ReferenceEquals(last.engine, engine)) return last.fonts;
            var fonts = engine.Services.GetOrAdd(() => new SystemFonts());
            s_last = (engine, fonts);
            return fonts;
        }
    }

    /// <summary>The default font; like every font it falls back to <see cref="Chinese"/> for characters it lacks.</summary>
    public Font Default
    {
        get
        {
            if (m_default != null) return m_default;
            var path = FirstExisting(LatinCandidates);
            if (path == null)
            {
                var chinese = Chinese ?? throw new FileNotFoundException(
                    $"no system font found (looked for {string.Join(", ", LatinCandidates)}); install fonts-dejavu-core");
                return m_default = chinese;
            }
            m_default = Font.FromFile(path, ReadFace);
            return m_default;
        }
    }

    /// <summary>The font with Chinese glyphs, or null (with one warning) when none is installed.</summary>
    public Font? Chinese
    {
        get
        {
            if (m_chineseLooked) return m_chinese;
            m_chineseLooked = true;
            var path = FirstExisting(ChineseCandidates);
            if (path == null) Log.Warning($"no font with Chinese glyphs found ({string.Join(", ", ChineseCandidates)}); Chinese text will show boxes");
            else m_chinese = Font.FromFile(path, ReadFace);
            return m_chinese;
        }
    }

    /// <summary>Maps the default and Chinese font files and reads their tables ahead of first use; safe on any thread.</summary>
    public static void Preload()
    {
        foreach (var candidates in new[] { LatinCandidates, ChineseCandidates })
        {
            if (FirstExisting(candidates) is not { } path) continue;
            // Only the faces are kept; a failure shows where the font is first used.
            try { Font.FromFile(path, ReadFace); }
            catch (Exception ex) when (ex is IOException or FormatException) { }
        }
    }

    static FontFace ReadFace(string path) => s_faces.GetOrAdd(path, static p => new Lazy<FontFace>(() => FontFace.MapFile(p))).Value;

    static string? FirstExisting(string[] paths)
    {
        foreach (var p in paths)
            if (File.Exists(p)) return p;
        return null;
    }
}
