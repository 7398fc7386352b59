/*
 * Checks the damage flash and death fade of SkinEffect on characters built from one or more mesh
 * parts. The effect gives the renderers it tints their own material copies when the character is
 * created, and the animation writes to those copies as the host steps. Character builds the object
 * tree and returns the effect with its renderers; tests start an effect, advance time and compare
 * material colours. Most characters start from the one _shared material, which must keep its
 * colour throughout.
 */
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Rendering;
using Vexo.Game.InGame.Combat;

namespace Vexo.Game.Tests.InGame.Combat;

public sealed class SkinEffectTests
{
    private static readonly Color Skin = new(0.2f, 0.4f, 1f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    private readonly HeadlessHost _host = new();
    private readonly Material _shared = new() { Name = "skin" };

    public SkinEffectTests()
    {
        _shared.SetColor(Material.DefaultColorProperty, Skin);
    }

    /// <summary>
    /// The fade back eases out: at half of the 0.5 s duration it has covered 1 - 0.5^3 = 0.875 of
    /// the way, so red has fallen from 1 to 0.3. The extra steps at the end show that the colour
    /// stays put once the flash is over.
    /// </summary>
    [Fact]
    public void A_hit_shows_red_at_once_is_seven_eighths_back_after_a_quarter_second_and_normal_after_half()
    {
        var (effect, renderers) = Character();
        // Taken before the effect is played and still tinted afterwards, so the copy exists by
        // then and is not replaced when a flash starts.
        var material = renderers[0].SharedMaterial!;

        effect.PlayDamageEffect();
        AssertColor(Red, material.Color);

        _host.Advance(0.25);
        AssertColor(Color.Lerp(Red, Skin, 0.875f), material.Color);

        _host.Advance(0.25);
        AssertColor(Skin, material.Color);
        _host.Step(5);
        AssertColor(Skin, material.Color);
    }

    [Fact]
    public void A_death_fade_ends_grey_on_every_tinted_material_and_stays()
    {
        var (effect, renderers) = Character(3);

        effect.PlayDeathEffect();
        _host.Advance(1.0);

        foreach (var r in renderers)
        {
            AssertColor(new Color(0.5f, 0.5f, 0.5f, 1f), r.SharedMaterial!.Color);
        }
    }

    [Fact]
    public void Each_effect_uses_its_own_colour_and_length_from_the_level()
    {
        var white = new Color(1f, 1f, 1f, 1f);
        var black = new Color(0f, 0f, 0f, 1f);
        var (effect, renderers) = Character();
        var material = renderers[0].SharedMaterial!;
        // Set after the character was created, so the effect has to read its colours and durations
        // when it is played.
        effect.Set("_damageColor", white).Set("_damageDuration", 0.2f).Set("_deathColor", black).Set("_deathDuration", 1f);

        effect.PlayDamageEffect();
        AssertColor(white, material.Color);
        _host.Advance(0.2);
        AssertColor(Skin, material.Color);

        effect.PlayDeathEffect();
        _host.Advance(0.5);
        // The two effects run in opposite directions. A flash starts at its colour and returns to
        // the skin's, whereas a death starts at the skin's colour and ends at the death colour.
        // Halfway, an eighth of the skin colour is left.
        AssertColor(Color.Lerp(Skin, black, 0.875f), material.Color);
        _host.Advance(0.5);
        AssertColor(black, material.Color);
    }

    [Fact]
    public void Hitting_one_character_leaves_another_built_from_the_same_material_alone()
    {
        var (first, firstRenderers) = Character();
        var (_, secondRenderers) = Character();

        first.PlayDamageEffect();
        _host.Step();

        Assert.NotSame(firstRenderers[0].SharedMaterial, secondRenderers[0].SharedMaterial);
        Assert.NotEqual(Skin, firstRenderers[0].SharedMaterial!.Color);
        AssertColor(Skin, secondRenderers[0].SharedMaterial!.Color);
        AssertColor(Skin, _shared.Color);
    }

    /// <summary>
    /// The search ends at the plain material, so the third renderer keeps the original although its
    /// material has the property. Using the same tinted material at both ends also shows that only
    /// the first renderer's copy was coloured.
    /// </summary>
    [Fact]
    public void Tinting_stops_at_the_first_renderer_whose_material_lacks_the_colour_property()
    {
        var tinted = new Material { Name = "tinted" };
        tinted.SetColor("_Tint", Skin);
        var plain = new Material { Name = "plain" };
        var (effect, renderers) = Character(materials: [tinted, plain, tinted], colorName: "_Tint");

        effect.PlayDamageEffect();

        AssertColor(Red, renderers[0].SharedMaterial!.GetColor("_Tint"));
        Assert.Same(plain, renderers[1].SharedMaterial);
        Assert.Same(tinted, renderers[2].SharedMaterial);
        AssertColor(Skin, tinted.GetColor("_Tint"));
    }

    /// <summary>
    /// The inactive part still holds the shared material itself, so it was given no copy at all.
    /// </summary>
    [Fact]
    public void Renderers_on_inactive_objects_are_not_tinted()
    {
        var (effect, renderers) = Character(2, inactiveSecond: true);

        effect.PlayDamageEffect();

        AssertColor(Red, renderers[0].SharedMaterial!.Color);
        Assert.Same(_shared, renderers[1].SharedMaterial);
    }

    /// <summary>
    /// After 0.25 s the first flash has brought green back to 0.35, while the second starts again
    /// from 0. Green below 0.2 is only possible if the newer flash writes after the older one in
    /// each step. Half a second later both are over, and the colour is the skin's own, not one
    /// caught in the middle of a flash.
    /// </summary>
    [Fact]
    public void A_flash_started_later_writes_last_and_all_end_at_the_own_colour()
    {
        var (effect, renderers) = Character();
        var material = renderers[0].SharedMaterial!;

        effect.PlayDamageEffect();
        _host.Advance(0.25);
        effect.PlayDamageEffect();
        _host.Step();
        Assert.True(material.Color.G < Skin.G * 0.5f, "the newer flash is near red again");

        _host.Advance(0.5);
        AssertColor(Skin, material.Color);
    }

    /// <summary>
    /// The copies belong to the effect and are destroyed with it; the shared material does not and
    /// must survive. The copy is still pure red, the colour written when the flash began, so no
    /// animation step touched it after the destruction.
    /// </summary>
    [Fact]
    public void Destroying_the_character_destroys_its_copies_and_stops_its_flash()
    {
        var (effect, renderers) = Character();
        var copy = renderers[0].SharedMaterial!;
        effect.PlayDamageEffect();

        effect.SceneObject.Destroy();
        _host.Step();

        Assert.True(copy.IsDestroyed);
        Assert.False(_shared.IsDestroyed);
        AssertColor(Red, copy.Color);
    }

    [Fact]
    public void A_running_flash_allocates_nothing_per_frame()
    {
        var (effect, _) = Character(3);
        effect.PlayDamageEffect();
        // Lets the start of the flash pass first, so only its running steps are measured. The
        // counter covers the current thread alone.
        _host.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_characters_first_flash_allocates_nothing()
    {
        // The first character's flash warms what all flashes share; the second's is its very first.
        var (first, _) = Character(3);
        // Built before the measurement, because creating objects and copying materials does
        // allocate. Only the start of the flash and its first ten steps are counted.
        var (second, renderers) = Character(3);
        first.PlayDamageEffect();
        _host.Advance(0.5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        second.PlayDamageEffect();
        _host.Step(10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Proves the flash really ran; without it, an effect that did nothing would pass the
        // allocation check.
        Assert.NotEqual(Skin, renderers[0].SharedMaterial!.Color);
        AssertColor(Skin, _shared.Color);
    }

    /// <summary>
    /// Builds a root with the effect and one child renderer per material. When materials is given
    /// it decides the number of parts and the parts argument is ignored; inactiveSecond has an
    /// effect only with at least two.
    /// </summary>
    private (SkinEffect Effect, List<MeshRenderer> Renderers) Character(int parts = 1, Material[]? materials = null, bool inactiveSecond = false, string? colorName = null)
    {
        var world = _host.World;
        materials ??= Enumerable.Repeat(_shared, parts).ToArray();
        var renderers = new List<MeshRenderer>();
        SkinEffect effect;
        // Materials, colour property name and the inactive state must all be in place before the
        // effect prepares its copies, so the whole character is built in one batch.
        using (world.BeginCreationBatch())
        {
            var root = world.CreateObject("Character");
            effect = root.AddBehaviour<SkinEffect>();
            if (colorName is not null)
            {
                effect.Set("_materialColorName", colorName);
            }

            for (int i = 0; i < materials.Length; i++)
            {
                var part = world.CreateObject("Part" + i, root.Transform);
                var renderer = part.AddBehaviour<MeshRenderer>();
                // As a level file sets them.
                renderer.Set("_materials", new Material?[] { materials[i] });
                renderers.Add(renderer);
                if (inactiveSecond && i == 1)
                {
                    part.SetActive(false);
                }
            }
        }

        return (effect, renderers);
    }

    /// <summary>
    /// Compares each channel to four decimals, since blended colours carry float rounding.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }
}
