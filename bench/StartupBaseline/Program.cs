// A window of the player's size and title, one text drawn in one frame, closed: the least a Raylib-cs program does to
// show something. `plume bench startup` times its launch to exit against the published player's.
using Raylib_cs;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, args.Length > 0 ? args[0] : "Plume");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.DrawText("Hello", 600, 350, 20, Color.White);
Raylib.EndDrawing();
Raylib.CloseWindow();
return 0;
