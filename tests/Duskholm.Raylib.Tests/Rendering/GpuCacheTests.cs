using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;

namespace Duskholm.Raylib.Tests.Rendering;

// What goes up to the card mid-walk. Light maps arrive as wall pieces swapped for their laid-out
// copies: the old mesh is released and the new one goes up; that swap must make nothing, and the
// cache must still know which uploads are held when the scene changes. A prompt's text is readied
// with the level's other first-sight uploads.
public sealed class GpuCacheTests
{
    [WindowFact]
    public void A_mesh_released_and_another_uploaded_in_its_place_makes_nothing_and_stays_held() =>
        RendererWindow.Run(160, 90, "upload cache test", () => { }, _ =>
        {
            var pieces = new Mesh[60];
            for (var i = 0; i < pieces.Length; i++) pieces[i] = Piece(i);
            GpuCache.Get(pieces[0]);
            void Swap(int i)
            {
                GpuCache.Release(pieces[i - 1]);
                GpuCache.Get(pieces[i]);
            }
            for (var i = 1; i < 20; i++) Swap(i);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 20; i < pieces.Length; i++) Swap(i);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(bytes == 0, $"{bytes} B allocated by 40 swaps");

            var last = pieces[^1];
            Assert.All(pieces[..^1], p => Assert.Null(p.BackendHandle));
            var gpu = GpuCache.Get(last);
            Assert.True(gpu.Valid);
            Assert.Equal(new Vector3(59, 0, 0), gpu.Min);
            // A scene change frees what nothing holds; the piece in use is held and stays up.
            pieces = null!;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GpuCache.Collect();
            Assert.Same(gpu, last.BackendHandle);
            Assert.True(gpu.Valid);
        });

    // Prompts hidden at load and shown when the player walks up: their texts are made ready to draw in
    // the level's first frames, so the frame that first shows one makes nothing (the first prompt
    // shown pays for the drawing's own first use). So are the counts a counter is told it will show.
    [WindowFact]
    public void A_prompt_hidden_at_load_is_drawn_the_first_time_without_allocating() =>
        RendererWindow.Run(320, 180, "prompt test", () =>
        {
            var prompts = new SceneObject[3];
            Scenes.Register("prompts", () =>
            {
                var hud = new SceneObject("Hud");
                hud.AddComponent(new Platform.UI.Canvas());
                string[] texts = ["Press E to open the gate", "The valve is stuck"];
                for (var i = 0; i < 2; i++)
                {
                    prompts[i] = new SceneObject("Prompt " + i, hud);
                    prompts[i].AddComponent(new Platform.UI.Label { Text = texts[i], FontSize = 24, Color = new Color(1, 1, 1) })
                        .SetRectSize(new Vector2(600, 40));
                    prompts[i].SetActive(false);
                }
                // A counter shown empty at load, told the counts it will show.
                prompts[2] = new SceneObject("Counter", hud);
                prompts[2].AddComponent(new Platform.UI.Label { FontSize = 24, LaterTexts = ["3 / 9", "2 / 9"] }).SetRectSize(new Vector2(200, 40));
                new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent(new Camera());
            });
            Scenes.LoadNow("prompts");
            return prompts;
        }, (renderer, prompts) =>
        {
            var fonts = Raylib.Gui.Fonts.Load(Raylib.Gui.Fonts.Rasterise());
            renderer.Widgets = new Raylib.Gui.WidgetRenderer(fonts);
            Platform.UI.UiText.Measure = fonts;
            try
            {
                for (var f = 0; f < 30; f++) Engine.Frame(1 / 60f);
                prompts[0].SetActive(true);
                for (var f = 0; f < 5; f++) Engine.Frame(1 / 60f);
                prompts[0].SetActive(false);
                Engine.Frame(1 / 60f);
                prompts[1].SetActive(true);
                var before = GC.GetAllocatedBytesForCurrentThread();
                Engine.Frame(1 / 60f);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(bytes == 0, $"{bytes} B allocated by the frame that first shows the second prompt");
                var counter = prompts[2].GetComponent<Platform.UI.Label>()!;
                counter.Text = counter.LaterTexts[1];
                before = GC.GetAllocatedBytesForCurrentThread();
                Engine.Frame(1 / 60f);
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(bytes == 0, $"{bytes} B allocated by the frame that first shows a count");
            }
            finally
            {
                renderer.Widgets = null;
                fonts.Unload();
            }
        });

    static Mesh Piece(int i)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(i + 0.5f, 0.5f, 0.5f), Vector3.One);
        return b.ToMesh("swap test piece " + i);
    }
}
