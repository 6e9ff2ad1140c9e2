using Raylib_cs;
using Stackrun.Game.Platform;

namespace Stackrun.Desktop.Window;

/// <summary>The first plugged-in gamepad's motors, looked for again at every use so a pad plugged in mid-game counts.</summary>
sealed class PadRumble : IGamepadRumble
{
    const int Pads = 4;

    public bool Plugged => FirstPad() >= 0;

    public void Rumble(float strength, float seconds)
    {
        int pad = FirstPad();
        if (pad >= 0) Raylib.SetGamepadVibration(pad, strength, strength, seconds);
    }

    static int FirstPad()
    {
        for (int pad = 0; pad < Pads; pad++)
            if (Raylib.IsGamepadAvailable(pad)) return pad;
        return -1;
    }
}
