using System.Numerics;
using Vexo.Engine.Hosting;
using Vexo.Engine.Rendering;
using Vexo.Engine.UI;

namespace Vexo.Engine.Tests.UI;

[Collection("Engine statics")]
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
        rect.SizeDelta = new Vector2(200f, 100f);
        buttonObj.AddBehaviour<Image>();
        var button = buttonObj.AddBehaviour<Button>();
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

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_throwing_listener_is_reported_and_the_others_still_run()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false });
        var button = host.World.CreateObject("button").AddBehaviour<Button>();
        bool second = false;
        button.AddListener(static () => throw new InvalidOperationException("boom"));
        button.AddListener(() => second = true);

        button.Click();

        Assert.True(second);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }
}
