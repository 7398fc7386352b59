/*
 * Checks which clicks reach a button's listeners, from direct calls to Click, through hit tests on
 * the render scene, to pointer input handled during a host frame. Scripted input takes effect only
 * when the host steps, so those tests queue a press, release or click and then call Step before
 * they look at the result. MenuLevel loads a level with a single button for them, while the other
 * tests build their objects by hand. Listeners run in the order added, and their effects on the
 * world, such as a destroy or a scene load, wait for the end of the frame.
 */
using System.Numerics;
using Vexo.Engine.Hosting;
using Vexo.Engine.Input;
using Vexo.Engine.Levels;
using Vexo.Engine.Rendering;
using Vexo.Engine.Tests.Levels;
using Vexo.Engine.UI;

namespace Vexo.Engine.Tests.UI;

public sealed class ButtonTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void Each_listener_runs_once_per_click_in_the_order_added()
    {
        var button = _host.World.CreateObject("button").AddBehaviour<Button>();
        var calls = new List<string>();
        button.AddListener(() => calls.Add("a"));
        var b = button.Subscribe(() => calls.Add("b"));

        button.Click();
        button.Click();
        // Disposing the subscription removes that listener alone, so the third click adds only
        // "a".
        b.Dispose();
        button.Click();

        Assert.Equal(["a", "b", "a", "b", "a"], calls);
    }

    [Fact]
    public void An_inactive_or_non_interactable_button_ignores_clicks()
    {
        var button = _host.World.CreateObject("button").AddBehaviour<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);

        button.Interactable = false;
        // Click returns whether the button took the click, so a refusal shows in the result as
        // well as in the count.
        Assert.False(button.Click());
        button.Interactable = true;
        button.SceneObject.SetActive(false);
        Assert.False(button.Click());
        button.SceneObject.SetActive(true);
        Assert.True(button.Click());

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_pointer_click_reaches_the_topmost_element_and_its_button()
    {
        var root = _host.World.CreateObject("ui");
        root.AddBehaviour<Canvas>();
        var buttonObj = _host.World.CreateObject("button", root.Transform);
        var rect = buttonObj.AddBehaviour<RectTransform>();
        // Centred on a 1280 x 720 screen, this size covers x from 540 to 740 and y from 310 to
        // 410. The point (640, 360) is therefore inside and (10, 10) outside.
        rect.SizeDelta = new Vector2(200f, 100f);
        buttonObj.AddBehaviour<Image>();
        var button = buttonObj.AddBehaviour<Button>();
        // The label is a child at the same centre, and a click there must still find the button
        // above it in the tree.
        var label = _host.World.CreateObject("label", buttonObj.Transform);
        label.AddBehaviour<RectTransform>();
        label.AddBehaviour<Text>().Value = "Retry";
        int clicks = 0;
        button.AddListener(() => clicks++);
        var scene = _host.World.GetSystem<RenderScene>();

        Assert.Same(button, scene.ClickAt(new Vector2(640f, 360f)));
        Assert.Null(scene.ClickAt(new Vector2(10f, 10f)));

        // A cover image drawn later takes the hit and the button below gets nothing.
        var cover = _host.World.CreateObject("cover", root.Transform);
        cover.AddBehaviour<RectTransform>().SizeDelta = new Vector2(1280f, 720f);
        cover.AddBehaviour<Image>();
        Assert.Null(scene.ClickAt(new Vector2(640f, 360f)));

        // Three points were clicked and only the first counted: the second missed and the third
        // was covered.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_scripted_click_runs_the_listener_inside_the_frame_and_its_destroy_and_scene_load_happen_at_the_end()
    {
        var (host, button) = MenuLevel();
        var target = host.World.CreateObject("Target");
        host.World.Scenes.Register("Next", static _ => { });
        var seen = new List<string>();
        button.AddListener(() =>
        {
            target.Destroy();
            host.World.Scenes.Load("Next");
            // Recorded while the listener runs, after it asked for the destroy and the load, so it
            // shows that neither has happened yet.
            seen.Add($"{host.World.Stage} objects={host.World.Objects.Contains(target)} scene={host.World.Scenes.ActiveName}");
        });
        host.Step();

        host.Input.Click(640f, 360f);
        host.Step();

        // Exactly one entry, made in the UiClicks stage with the target still listed and Menu
        // still active; the two asserts below show both changes done once the frame is over.
        Assert.Equal(["UiClicks objects=True scene=Menu"], seen);
        Assert.DoesNotContain(target, host.World.Objects);
        Assert.Equal("Next", host.World.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(640f, 360f, 1)]
    [InlineData(10f, 10f, 0)]
    public void A_press_and_a_later_release_click_only_when_both_are_on_the_button(float releaseX, float releaseY, int expected)
    {
        var (host, button) = MenuLevel();
        int clicks = 0;
        button.AddListener(() => clicks++);

        // Press and release fall in different frames, so the button pressed has to be remembered
        // from one step to the next.
        host.Input.PressPointer(640f, 360f);
        host.Step();
        Assert.True(host.World.Input.GetMouseButton(MouseButton.Left));
        host.Input.ReleasePointer(releaseX, releaseY);
        host.Step();
        // Starting off the button and ending on it is no click either.
        host.Input.PressPointer(10f, 10f);
        host.Step();
        host.Input.ReleasePointer(640f, 360f);
        host.Step();

        // The second gesture must add nothing, so the count comes from the first alone: 1 when
        // released on the button, 0 when released at (10, 10).
        Assert.Equal(expected, clicks);
    }

    /// <summary>A level with one 200 x 100 button in the middle of a 1280 x 720 screen.</summary>
    private static (HeadlessHost Host, Button Button) MenuLevel()
    {
        // The level files are disposed when this method returns, so the level has to be loaded
        // before then.
        using var files = new LevelFiles();
        // The trailing commas are not strict JSON, so these tests also need the level loader to
        // accept them.
        string path = files.Write("Menu.scene.json", """
            {
              "scene": "Menu",
              "objects": [
                {
                  "name": "Canvas",
                  "behaviours": [ { "type": "Canvas" } ],
                  "children": [
                    {
                      "name": "Retry",
                      "behaviours": [
                        { "type": "RectTransform", "fields": { "_sizeDelta": [200, 100] } },
                        { "type": "Image" },
                        { "type": "Button" },
                      ],
                    },
                  ],
                },
              ],
            }
            """);
        var host = new HeadlessHost();
        LevelLoader.RegisterAndLoad(host.World, path, LevelFiles.Types);
        return (host, host.World.FindFirst<Button>()!);
    }

    [Fact]
    public void A_throwing_listener_is_reported_and_the_others_still_run()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false });
        var button = host.World.CreateObject("button").AddBehaviour<Button>();
        bool second = false;
        // The throwing listener is added first, so the second runs only if the button goes on
        // after an error. With rethrowing off, the exception ends up in the log.
        button.AddListener(static () => throw new InvalidOperationException("boom"));
        button.AddListener(() => second = true);

        button.Click();

        Assert.True(second);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }
}
