/*
 * Checks how HealthBar turns a progress value into the fill amount and colour of its Image. Each
 * test wires a bar to an image by setting the private _image field, calls SetProgress and reads
 * the image back.
 */
using Vexo.Engine.Hosting;
using Vexo.Engine.Rendering;
using Vexo.Engine.UI;
using Vexo.Game.InGame.Combat;

namespace Vexo.Game.Tests.InGame.Combat;

public sealed class HealthBarTests
{
    /// <summary>
    /// Progress is clamped to 0..1, so 1.5 looks like 1 and -1 like 0. The middle row shows the
    /// blend goes through hue: halfway between red and green is full yellow (1, 1, 0), where a
    /// plain RGB blend would give (0.5, 0.5, 0).
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, 0f, 1f, 0f)]
    [InlineData(1f, 1f, 0f, 1f, 0f)]
    [InlineData(-1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 1f, 1f, 0f)]
    public void SetProgress_fills_to_the_clamped_fraction_and_colours_it_through_hue(float progress, float fill, float r, float g, float b)
    {
        var host = new HeadlessHost();
        var image = host.World.CreateObject("Bar").AddBehaviour<Image>();
        // Starts from grey at half alpha, so the checks below prove that all four channels are
        // written, alpha included.
        image.Color = new Color(0.3f, 0.3f, 0.3f, 0.5f);
        var bar = host.World.CreateObject("HealthBar").AddBehaviour<HealthBar>().Set("_image", image);

        bar.SetProgress(progress);

        Assert.Equal(fill, image.FillAmount, 5);
        Assert.Equal(r, image.Color.R, 4);
        Assert.Equal(g, image.Color.G, 4);
        Assert.Equal(b, image.Color.B, 4);
        Assert.Equal(1f, image.Color.A, 4);
    }

    [Fact]
    public void The_levels_colours_are_the_ends_of_the_bar()
    {
        var host = new HeadlessHost();
        var image = host.World.CreateObject("Bar").AddBehaviour<Image>();
        var bar = host.World.CreateObject("HealthBar").AddBehaviour<HealthBar>()
            .Set("_image", image)
            .Set("_maxHealthColor", new Color(0f, 0f, 1f, 1f))
            .Set("_zeroHealthColor", new Color(1f, 1f, 0f, 1f));

        bar.SetProgress(1f);
        Assert.Equal((0f, 0f, 1f), (image.Color.R, image.Color.G, image.Color.B));

        bar.SetProgress(0f);
        Assert.Equal((1f, 1f, 0f), (image.Color.R, image.Color.G, image.Color.B));
    }

    /// <summary>
    /// Covers two ways to lack an image: one destroyed after use, and one never assigned. Both
    /// calls must return quietly, and the destroyed image keeps the 0.8 fill from before rather
    /// than taking 0.2.
    /// </summary>
    [Fact]
    public void A_bar_whose_image_was_destroyed_leaves_it_as_it_was_and_logs_nothing()
    {
        var host = new HeadlessHost();
        var image = host.World.CreateObject("Bar").AddBehaviour<Image>();
        var bar = host.World.CreateObject("HealthBar").AddBehaviour<HealthBar>().Set("_image", image);
        bar.SetProgress(0.8f);
        image.SceneObject.Destroy();
        host.Step();

        bar.SetProgress(0.2f);
        host.World.CreateObject("Empty").AddBehaviour<HealthBar>().SetProgress(0.5f);

        Assert.Equal(0.8f, image.FillAmount, 5);
        Assert.Empty(host.Log.Entries);
    }
}
