namespace Engine.RaylibBackend;

/// <summary>How the game window opens.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "BossIsland";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Resizable { get; init; } = true;

    /// <summary>UI fonts to try in order (TTF or OTF with Hangul); raylib's built-in font when none loads.</summary>
    public IReadOnlyList<string> FontPaths { get; init; } = new[]
    {
        "/usr/share/fonts/truetype/nanum/NanumGothicBold.ttf",
        "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
    };

    /// <summary>Label faces after the UI font: entry i lists the files to try for face i + 1 (see <c>UIFont.Face</c>); a face none of whose files loads draws as the UI font.</summary>
    public IReadOnlyList<IReadOnlyList<string>> MoreFontFaces { get; init; } = Array.Empty<IReadOnlyList<string>>();

    /// <summary>Start as a borderless window over the whole monitor (F11 or Alt+Enter switches).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The window's icon as straight RGBA bytes, row by row from the top, or null for none.</summary>
    public WindowIcon? Icon { get; init; }

    /// <summary>A folder the game owns for things built once and kept between starts (the baked font atlas); null keeps nothing.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>Multisampling is costly under software GL; off by default.</summary>
    public bool Antialias { get; init; }
}
