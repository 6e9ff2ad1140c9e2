
namespace Stackrun.Game.Platform;

/// <summary>
/// A random identifier made once per installation and kept in the data folder. It is no hardware serial
/// and says nothing about the machine; deleting the file makes a new installation of it.
/// </summary>
public sealed class StoredDeviceIdentifier : IDeviceIdentifier
{
    public const string FileName = "device_id.txt";

    public StoredDeviceIdentifier(string dataDir, Log log = null)
    {
        DeviceUniqueIdentifier = LoadOrCreate(dataDir, log);
    }

    public string DeviceUniqueIdentifier { get; }

    static string LoadOrCreate(string dataDir, Log log)
    {
        string fresh = Guid.NewGuid().ToString("N");
        if (dataDir == null) return fresh;
        string path = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path))
            {
                // An identifier is 32 characters: a large or empty one (a pipe, say) is not read, only replaced.
                string stored = new FileInfo(path).Length is > 0 and <= 1024 ? File.ReadAllText(path).Trim() : "";
                if (IsValid(stored)) return stored;
                log?.Error($"The device identifier in {path} is unreadable; making a new one.");
            }
            Directory.CreateDirectory(dataDir);
            // Written like the store: a temporary file, then a rename, so the file is whole or absent.
            // An empty one would make a new installation of the next launch.
            WholeFile.WriteText(path, fresh);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"The device identifier cannot be kept in {path} ({e.GetType().Name}); using one for this run only.");
        }
        return fresh;
    }

    static bool IsValid(string s)
    {
        if (s.Length != 32) return false;
        foreach (char c in s) if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }
}
