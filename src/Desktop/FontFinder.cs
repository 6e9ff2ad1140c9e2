using System.Diagnostics;

namespace Stackrun.Desktop;

/// <summary>Finds a system TrueType font through fontconfig, so that no font file ships with the game.</summary>
public static class FontFinder
{
    /// <summary>Path of a font file for the pattern (e.g. "DejaVu Sans:bold"), or null.</summary>
    public static string Find(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            if (p.ExitCode != 0 || path.Length == 0 || !File.Exists(path)) return null;
            var ext = Path.GetExtension(path).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The first font found among the patterns, or null.</summary>
    public static string FindFirst(params string[] patterns)
    {
        foreach (var p in patterns) { var f = Find(p); if (f != null) return f; }
        return null;
    }
}
