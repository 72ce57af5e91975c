using Duskholm.Platform;
using Duskholm.Raylib.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Duskholm.Raylib.Tests.Rendering;

// A window and a renderer for one window test, closed and forgotten after it: every window is a new
// GL context, so nothing uploaded in one may be drawn or freed in the next.
internal static class RendererWindow
{
    /// <summary>Opens the window, builds the scene, makes the renderer and runs the test with them.</summary>
    public static void Run<TScene>(int width, int height, string title, Func<TScene> build, Action<Renderer, TScene> test)
    {
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Open(width, height, title);
        // Closing a window that never opened would touch GL without a context.
        Assert.True(Rl.IsWindowReady(), "no window could be opened");
        try
        {
            Engine.Reset();
            var scene = build();
            var renderer = Renderer.Create();
            Assert.NotNull(renderer);
            try
            {
                Engine.Renderer = renderer;
                test(renderer, scene);
            }
            finally
            {
                // Shared by every renderer: a test that turned it on must not leave it on.
                Renderer.SubmitThroughRaylib = false;
                Engine.Renderer = null;
                renderer.Unload();
            }
        }
        finally
        {
            Engine.Reset();
            Rl.CloseWindow();
            GpuCache.Forget();
        }
    }

    // Held for the whole run: an X server resets when its last client leaves, refusing connections
    // meanwhile, so each test's window closing would leave the next one's opening to chance.
    static nint _server;

    /// <summary>
    /// Opens a window, failing the test when the X server does not answer: raylib would go on into GL
    /// without one and take the whole test run down.
    /// </summary>
    public static void Open(int width, int height, string title)
    {
        string? why = null;
        Assert.True(_server != 0 || WindowSystem.TryConnect(out _server, out why), $"no window could be opened: {why}");
        Rl.InitWindow(width, height, title);
    }

    /// <summary>The same, for a scene the test needs nothing back from.</summary>
    public static void Run(int width, int height, string title, Action build, Action<Renderer> test) =>
        Run(width, height, title, () => { build(); return 0; }, (renderer, _) => test(renderer));
}
