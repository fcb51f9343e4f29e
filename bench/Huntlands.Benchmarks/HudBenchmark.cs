/*
 * Measures one host frame of a canvas whose widgets are buttons, sliders, labels and images, five
 * of each. Setup builds the scene and runs a few frames first; each measured frame then feeds
 * pointer input, steps the host and builds the UI draw list. The frame counter drives the input
 * and carries on from the warm-up.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.UI;

namespace Huntlands.Benchmarks;

/// <summary>A frame of a 20-widget HUD with the pointer moving over it, plus the renderer's draw list.</summary>
[MemoryDiagnoser]
public class HudBenchmark
{
    private GameHost _host = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { Seed = 1 });
        _host.Scenes.Register(0, "Hud", (h, _) =>
        {
            h.CreateObject("EventSystem").AddComponent<EventSystem>();
            var canvas = h.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < 20; i++)
            {
                var widget = h.CreateObject($"Widget{i}", canvas.Transform);
                // Widgets stand 60 apart and are 50 wide, which leaves gaps where the pointer can
                // leave one before entering the next.
                widget.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(20 + 60 * i, 20), new Vector2(50, 40));
                switch (i % 4)
                {
                    case 0:
                        widget.AddComponent<Button>();
                        break;
                    case 1:
                        widget.AddComponent<Slider>();
                        break;
                    case 2:
                        widget.AddComponent<Label>().Text = "75/100";
                        break;
                    default:
                        widget.AddComponent<Image>();
                        break;
                }
            }
        });
        _host.Scenes.LoadSceneNow(0);
        for (int i = 0; i < 3; i++)
            Frame();
    }

    [Benchmark]
    public int Frame()
    {
        // Sweep the pointer across the widgets and click now and then, so hover and press states change.
        _frame++;
        // Moves 7 units a frame and wraps after about 172 frames.
        _host.Input.SetMousePosition(new Vector2(20 + (_frame * 7) % 1200, 40));
        // Held for two frames in ten, so presses and releases both occur.
        _host.Input.SetMouseButton(MouseButton.Left, _frame % 10 < 2);
        _host.Frame(1.0 / 60.0);
        // Returning the count keeps the list's construction part of the measured work.
        return _host.Ui.BuildDrawList().Count;
    }
}
