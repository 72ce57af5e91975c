/*
 * Checks which cameras, renderers and lights count as live. Switching off an object, disabling a
 * component or destroying its owner takes effect at once, as no frame runs between the change and
 * the assertion. The lookups are static, so the constructor resets the engine for each test.
 */
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.Rendering;

public sealed class RenderRegistryTests
{
    public RenderRegistryTests() => Engine.Reset();

    [Fact]
    public void The_main_camera_is_the_live_one_tagged_main_else_the_first_live_one()
    {
        var spare = new SceneObject("spare").AddComponent<Camera>();
        // Created second, so the tag and not the order of creation has to decide the first
        // assertion.
        var main = new SceneObject("eyes") { Tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
        main.SceneObject.SetActive(false);
        Assert.Same(spare, Camera.Main);
        spare.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Only_live_renderers_and_lights_are_listed()
    {
        var lamp = new SceneObject("lamp");
        var light = lamp.AddComponent<Light>();
        var shade = lamp.AddComponent<MeshRenderer>();
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        hidden.AddComponent<MeshRenderer>();
        Assert.Equal([shade], RenderRegistry.Renderers);
        Assert.Equal([light], RenderRegistry.Lights);

        light.Enabled = false;
        SceneObject.DestroyNow(lamp);
        Assert.Empty(RenderRegistry.Lights);
        Assert.Empty(RenderRegistry.Renderers);
    }
}
