using System.Diagnostics;
using Raylib_cs;

// The yardstick of the desktop program's start-up and memory: a Raylib window of the same size and
// flags that uploads one 2048 x 2048 texture the way the game uploads its atlas (one level, no
// mipmaps, bilinear sampling) and draws it with a few shapes. Arguments: --frames N.
int frames = 1;
for (int i = 0; i + 1 < args.Length; i++)
    if (args[i] == "--frames") frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);

var clock = Stopwatch.StartNew();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// The game's flags: no multisampling. MSAA=1 in the environment asks for 4x, as the game used to.
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint
    | (Environment.GetEnvironmentVariable("MSAA") == "1" ? ConfigFlags.Msaa4xHint : 0));
Raylib.InitWindow(540, 960, "bare window");
if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("bare window: no window could be opened"); return 1; }
Raylib.SetTargetFPS(60);
double window = clock.Elapsed.TotalMilliseconds;

var image = Raylib.GenImageChecked(2048, 2048, 64, 64, Color.SkyBlue, Color.Purple);
var texture = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);
Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
double first = 0;
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkBlue);
    Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 2048, 2048), new Rectangle(20, 200, 500, 500), default, 0, Color.White);
    Raylib.DrawRectangleRounded(new Rectangle(40, 40, 460, 120), 0.3f, 8, Color.Gold);
    Raylib.DrawCircle(270, 820, 80, Color.Green);
    Raylib.DrawText("bare window", 60, 90, 40, Color.Black);
    Raylib.EndDrawing();
    if (f == 0) first = clock.Elapsed.TotalMilliseconds;
}
Raylib.UnloadTexture(texture);
Raylib.CloseWindow();
Console.WriteLine(FormattableString.Invariant($"startup.window: {window:0.0} ms"));
Console.WriteLine(FormattableString.Invariant($"startup.first_frame: {first:0.0} ms"));
return 0;
