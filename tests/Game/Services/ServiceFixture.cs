using Stackrun.Game.Platform;
using Stackrun.Game;
using tivrol.Sound;

namespace Stackrun.Tests.Game.Services;

/// <summary>
/// A headless game with one empty scene and every process-wide switch and service back to a fresh
/// start, before and after each test.
/// </summary>
public abstract class ServiceFixture : IDisposable
{
    protected readonly HeadlessDriver Driver;
    protected Runtime Runtime => Driver.Runtime;
    protected readonly int MainThread = Environment.CurrentManagedThreadId;

    protected ServiceFixture(string dataDir = null)
    {
        ResetAll();
        Driver = new HeadlessDriver(dataDir);
        Driver.Start(new SceneList().Add("Level 1", _ => { }).Add("Level 2", _ => { }));
    }

    static void ResetAll()
    {
        PlatformServices.Reset();
        Vibration.Reset();
        SoundManager.SoundOn = true;
        SettingsMenu.ResetForNewRun();
    }

    public virtual void Dispose()
    {
        Runtime.Shutdown();
        ResetAll();
    }
}

/// <summary>A fresh folder under the system's temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "stackrun-services-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
