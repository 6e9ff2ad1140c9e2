using Raylib_cs;

// A 540x960 window, the audio device, one cleared frame, closed: the floor under the game's first frame.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "bare window");
Raylib.InitAudioDevice();
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(135, 206, 235, 255));
Raylib.EndDrawing();
Raylib.CloseAudioDevice();
Raylib.CloseWindow();
