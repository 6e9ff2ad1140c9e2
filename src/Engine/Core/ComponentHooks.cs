namespace Stackrun.Engine.Core;

// Which per-frame calls a component has. The build adds these to every component class that overrides
// the call, so that the loop knows whom to call without looking at methods at run time.

/// <summary>The component overrides <c>Update</c>.</summary>
public interface IHasUpdate { }

/// <summary>The component overrides <c>LateUpdate</c>.</summary>
public interface IHasLateUpdate { }

/// <summary>The component overrides <c>FixedUpdate</c>.</summary>
public interface IHasFixedUpdate { }

/// <summary>
/// A component whose per-frame calls go on while the game is paused (a pause card, the interface's own
/// helpers). Its delayed calls, routines and tweens still wait with game time.
/// </summary>
public interface IRunsWhilePaused { }
