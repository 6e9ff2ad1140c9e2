namespace Stackrun.Desktop.Drawing;

/// <summary>
/// The interface's font files read, and the bold face's first letters rasterised: begun before the
/// window opens, on another thread, so that the window's opening and the letters' making overlap; the
/// text drawer waits for them and hands the atlas to the renderer. The regular face is rasterised when
/// first drawn, as the interface writes in bold.
/// </summary>
public sealed class FontFaces
{
    Task work;

    public byte[] BoldFile { get; private set; }
    public byte[] RegularFile { get; private set; }
    public string BoldPath { get; private set; }
    /// <summary>Why the bold face could not be read, else null.</summary>
    public string Error { get; private set; }
    /// <summary>The bold face's atlas; null when its file could not be read or rasterised.</summary>
    public FontAtlas Bold { get; private set; }

    FontFaces() { }

    /// <summary>Reads and rasterises here, before returning.</summary>
    public static FontFaces Read(string baseDir)
    {
        var faces = new FontFaces();
        faces.Make(baseDir);
        return faces;
    }

    /// <summary>Reads and rasterises on another thread; <see cref="Wait"/> before using what it made.</summary>
    public static FontFaces Begin(string baseDir)
    {
        var faces = new FontFaces();
        faces.work = Task.Run(() => faces.Make(baseDir));
        return faces;
    }

    /// <summary>Until the reading and rasterising are done.</summary>
    public void Wait()
    {
        var w = work;
        work = null;
        w?.GetAwaiter().GetResult();
    }

    void Make(string baseDir)
    {
        var bold = FontFiles.Read(baseDir, FontFiles.Bold, out string boldPath, out string error);
        BoldPath = boldPath;
        Error = error;
        if (bold == null) return;
        Bold = FontAtlas.Rasterise(bold, TextDrawer.FirstCodepoints, TextDrawer.LoadSize);
        if (Bold == null) return;
        BoldFile = bold;
        RegularFile = FontFiles.Read(baseDir, FontFiles.Regular, out _, out _);
    }
}
