using Stackrun.Game;

namespace Stackrun.Tests.Game.Services;

/// <summary>
/// A headless game with two empty scenes; its new runtime starts every switch and service afresh.
/// </summary>
public abstract class ServiceFixture : IDisposable
{
    protected readonly HeadlessDriver Driver;
    protected Runtime Runtime => Driver.Runtime;
    protected readonly int MainThread = Environment.CurrentManagedThreadId;

    protected ServiceFixture(string dataDir = null)
    {
        Driver = new HeadlessDriver(dataDir);
        _ = new GameSession(Driver.Runtime);
        Driver.Start(new SceneList().Add("Level 1", _ => { }).Add("Level 2", _ => { }));
    }

    public virtual void Dispose()
    {
        Runtime.Shutdown();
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
