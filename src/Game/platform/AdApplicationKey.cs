
namespace Stackrun.Game.Platform;

/// <summary>
/// The ad service's application key: a per-build setting, not a constant of the code. Read from the
/// environment, else from a file in the data folder, else the default. The key itself is never logged.
/// </summary>
public static class AdApplicationKey
{
    public const string EnvironmentVariable = "STACKRUN_AD_APP_KEY";
    public const string FileName = "ad_app_key.txt";
    /// <summary>The key of the development build.</summary>
    public const string Default = "7c3e91a4";

    public static string Load(string dataDir, Log log)
    {
        string fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Checked(fromEnv.Trim(), $"the variable {EnvironmentVariable}", log);
        if (dataDir == null) return Default;
        string path = Path.Combine(dataDir, FileName);
        try
        {
            if (!File.Exists(path)) return Default;
            // A key is eight characters: a larger file is not read, and the check below refuses it.
            var bytes = DataFile.Read(path, 1024) ?? Array.Empty<byte>();
            return Checked(System.Text.Encoding.UTF8.GetString(bytes).Trim(), path, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"The ad application key file {path} cannot be read ({e.GetType().Name}); using the default key.");
            return Default;
        }
    }

    /// <summary>Eight lowercase hexadecimal digits.</summary>
    public static bool IsValid(string key)
    {
        if (key == null || key.Length != 8) return false;
        foreach (char c in key) if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    static string Checked(string key, string source, Log log)
    {
        if (IsValid(key)) return key;
        // Say where the bad value came from, never what it is.
        log?.Error($"The ad application key from {source} is not 8 lowercase hexadecimal digits; using the default key.");
        return Default;
    }
}
