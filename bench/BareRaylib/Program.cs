// The Bench scene's frame drawn with plain Raylib calls and nothing of the engine: no scene objects, components,
// caches or UI system, just the meshes, the same shaders and the same draw calls the game's window sends for it.
// Its frame time is the floor the window's own frame time is measured against.
//
//   dotnet run -c Release --project bench/BareRaylib -- --frames 600 [--screenshot bare.png]
//
// Two switches take parts away to see where a frame's time goes:
//   --msaa 0                        no multisampling; compare with the game's --msaa 0
//   --skip terrain,meshes,hud       leaves out the listed parts of the picture; no comparison with the game uses it
//
// And one draws a frame the game captured instead of the bench scene (no UI; see Replay):
//   --replay FILE                   a file the game wrote with --capture-draws FILE

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Huntlands.BareRaylib;
using Huntlands.Engine.Desktop;
using Raylib_cs;

int frames = 600;
string? screenshot = null;
bool msaa = true;
string? replayFile = null;
var skip = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
for (int a = 0; a + 1 < args.Length; a += 2)
{
    string value = args[a + 1];
    switch (args[a])
    {
        case "--frames" when int.TryParse(value, CultureInfo.InvariantCulture, out int n) && n > 0:
            frames = n;
            break;
        case "--screenshot":
            screenshot = Path.GetFullPath(value);
            break;
        case "--msaa" when value is "0" or "4":
            msaa = value == "4";
            break;
        case "--replay":
            replayFile = value;
            break;
        case "--skip" when value.Split(',').All(p => p is "terrain" or "meshes" or "hud"):
            skip.UnionWith(value.Split(','));
            break;
        default:
            Console.Error.WriteLine($"Unknown option or value: {args[a]} {value}");
            return 1;
    }
}
if (args.Length % 2 != 0)
{
    Console.Error.WriteLine($"Option {args[^1]} needs a value.");
    return 1;
}

// A bad capture is a sentence before any window opens.
DrawList? capture = null;
if (replayFile is not null)
{
    try
    {
        capture = DrawList.Read(replayFile);
    }
    catch (DrawListException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
}

// As the game's window does before it opens: keep the driver's freed buffers mapped.
Console.Error.WriteLine(DriverTuning.KeepFreedHeap());

// The window the game opens for a measured run: 1280 x 720, resizable, no vertical sync and no frame cap. As in the
// game, the window has no multisampling of its own; with --msaa 4 the 3D goes through a 4x multisampled target.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Huntlands bare Raylib loop");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("The window could not be opened (is there a display?).");
    return 1;
}
Raylib.SetExitKey(KeyboardKey.Null);
Raylib.SetTargetFPS(0);

using var multisample = new MultisampleTarget();
if (msaa && !multisample.Prepare(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()))
{
    Console.Error.WriteLine("The driver gives no multisampled framebuffer.");
    return 1;
}
BareScene? scene = null;
Replay? replay = null;
if (capture is null)
{
    scene = new BareScene(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), skip, msaa ? multisample : null);
}
else
{
    try
    {
        replay = new Replay(capture, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), msaa ? multisample : null);
    }
    catch (DrawListException e)
    {
        Console.Error.WriteLine(e.Message);
        Raylib.CloseWindow();
        return 1;
    }
}
var times = new double[frames];
var clock = Stopwatch.StartNew();
int ran = 0;
while (ran < frames && !Raylib.WindowShouldClose())
{
    long start = Stopwatch.GetTimestamp();
    if (replay is not null)
        replay.Frame(null);
    else
        scene!.Frame((float)clock.Elapsed.TotalSeconds, null);
    times[ran++] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
}
if (screenshot is not null)
{
    if (replay is not null)
        replay.Frame(screenshot);
    else
        scene!.Frame((float)clock.Elapsed.TotalSeconds, screenshot);
}
int drawCalls = replay?.DrawCalls ?? scene!.DrawCalls, triangles = replay?.Triangles ?? scene!.Triangles;
scene?.Dispose();
replay?.Dispose();
Raylib.CloseWindow();

var sorted = times[..ran];
Array.Sort(sorted);
double Percentile(double percent) => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];
double median = Percentile(50), p99 = Percentile(99);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"Frame times over {ran} frames (bare Raylib loop{(capture is null ? "" : ", replay")}): median {median:0.000} ms ({1000.0 / median:0.0} fps), 99th percentile {p99:0.000} ms ({1000.0 / p99:0.0} fps)"));
Console.WriteLine($"Last frame: {drawCalls} draw calls, {triangles} triangles");
return 0;
