/*
 * Checks who owns a material and who sees a change to it. Copies made with the constructor must be
 * independent of their source in both directions. A renderer makes private copies of shared
 * materials when its own ones are read and destroys them with itself, while materials handed to it
 * survive. MaterialCopies keeps destroyed copies and hands them out again, refilled from their
 * source, after a reset.
 */
using System.Numerics;
using Vexo.Engine.Hosting;
using Vexo.Engine.Reactive;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void A_material_copy_changes_without_touching_the_original()
    {
        var original = new Material("lit") { Name = "skin" };
        original.SetColor("_DiffuseColor", Color.Blue);
        original.SetFloat("_Dissolve", 0.25f);
        original.SetTexture("_MainTex", "Textures/skin");

        var copy = new Material(original);
        // The calls overwrite, add and remove properties, since each could leak into the original
        // in its own way. Color and MainTexture read the same entries as "_DiffuseColor" and
        // "_MainTex", and setting the texture to null removes its entry.
        copy.SetColor("_DiffuseColor", Color.Red);
        copy.SetFloat("_Dissolve", 1f);
        copy.SetColor("_RimColor", Color.White);
        copy.MainTextureOffset = new Vector2(0.5f, 0f);
        copy.MainTexture = null;

        Assert.Equal(Color.Blue, original.GetColor("_DiffuseColor"));
        Assert.Equal(0.25f, original.GetFloat("_Dissolve"));
        Assert.False(original.HasProperty("_RimColor"));
        Assert.Equal(Vector2.Zero, original.MainTextureOffset);
        Assert.Equal("Textures/skin", original.MainTexture);
        Assert.Equal("skin", copy.Name);
        Assert.Equal(Color.Red, copy.Color);
        Assert.False(copy.HasProperty("_MainTex"));
    }

    [Fact]
    public void Changing_the_original_after_copying_leaves_the_copies_alone()
    {
        var original = new Material("lit");
        original.SetFloat("_Dissolve", 0.25f);
        original.SetTexture("_MainTex", "Textures/skin");
        var first = new Material(original);
        var second = new Material(original);

        // Both copies are taken before these changes, so neither the original nor a sibling may
        // show through. The second copy never had a colour set and reads the default white.
        original.SetColor("_DiffuseColor", Color.Red);
        original.SetFloat("_Dissolve", 1f);
        original.SetTexture("_MainTex", null);
        first.SetColor("_DiffuseColor", Color.Blue);

        Assert.Equal(Color.Blue, first.Color);
        Assert.Equal(Color.White, second.Color);
        Assert.Equal(0.25f, second.GetFloat("_Dissolve"));
        Assert.Equal("Textures/skin", second.MainTexture);
        Assert.Equal(Color.Red, original.Color);
    }

    [Fact]
    public void Reading_a_renderers_material_gives_it_a_private_copy_that_dies_with_it()
    {
        var host = new HeadlessHost();
        var shared = new Material { Name = "enemy" };
        var a = host.World.CreateObject("a").AddBehaviour<MeshRenderer>();
        var b = host.World.CreateObject("b").AddBehaviour<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material is what makes the copy and puts it into the slot, so SharedMaterial
        // returns the copy from here on.
        var own = a.Material!;
        own.Color = Color.Red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);

        // A material assigned through Material is returned as it is, without a copy, and remains
        // the caller's to destroy.
        var given = new Material { Name = "given" };
        b.Material = given;
        Assert.Same(given, b.Material);

        a.SceneObject.Destroy();
        b.SceneObject.Destroy();
        host.Step();
        Assert.True(own.IsDestroyed);
        Assert.False(shared.IsDestroyed);
        Assert.False(given.IsDestroyed);
    }

    [Fact]
    public void Materials_set_as_level_data_can_be_made_private()
    {
        var host = new HeadlessHost();
        var shared = new Material { Name = "target" };
        var renderer = host.World.CreateObject("a").AddBehaviour<MeshRenderer>();
        // A level file writes the field itself, not through the properties.
        typeof(Renderer).GetField("_materials", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(renderer, new Material?[] { shared, shared });

        // The same material sits in both slots, yet each slot gets a copy of its own.
        var own = renderer.Materials;

        Assert.NotSame(shared, own[0]);
        Assert.NotSame(own[0], own[1]);
        Assert.Same(own[1], renderer.GetSharedMaterial(1));
        // Replacing the material in slot 0 destroys the private copy that was there; the array
        // read earlier still refers to it.
        renderer.SharedMaterial = shared;
        Assert.True(own[0]!.IsDestroyed);
    }

    [Fact]
    public void Reaching_private_materials_by_slot_copies_once_and_then_allocates_nothing()
    {
        var host = new HeadlessHost();
        var shared = new Material { Name = "target" };
        var renderer = host.World.CreateObject("a").AddBehaviour<MeshRenderer>();
        renderer.SharedMaterials = [shared, shared];
        var first = renderer.GetMaterial(1);
        // A warm-up: slot 0 gets its copy and both copies get their dissolve entry here, so that
        // the loop only overwrites existing values.
        Tint(renderer, 0);

        // The counter covers this thread only, so work on other threads cannot disturb it. It is
        // read again before the assertions, which may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 1; frame <= 100; frame++)
        {
            Tint(renderer, frame);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotSame(shared, first);
        Assert.Same(first, renderer.GetMaterial(1));
        Assert.Same(renderer.Materials[0], renderer.GetMaterial(0));
        Assert.Equal(0, allocated);

        // Static, so it captures nothing and needs no closure that would count as an allocation.
        static void Tint(Renderer renderer, float value)
        {
            for (int i = 0; i < renderer.MaterialCount; i++)
            {
                renderer.GetMaterial(i)!.SetFloat(Material.DissolveProperty, value);
            }
        }
    }

    [Fact]
    public void A_material_has_only_the_properties_it_was_given()
    {
        var plain = new Material("unlit");
        Assert.True(plain.HasProperty(Material.DefaultColorProperty));
        Assert.False(plain.HasProperty(Material.DissolveProperty));
        // Setting 0 still counts as having the property: presence does not depend on the value.
        plain.SetFloat(Material.DissolveProperty, 0f);
        Assert.True(plain.HasProperty(Material.DissolveProperty));
        Assert.Equal(default, plain.GetColor("_Missing"));
    }

    [Fact]
    public void Kept_copies_come_back_in_the_next_life_as_new_copies_of_their_sources()
    {
        var host = new HeadlessHost();
        var skin = new Material("lit") { Name = "skin" };
        skin.SetColor(Material.DefaultColorProperty, Color.Blue);
        var eyes = new Material("unlit") { Name = "eyes" };
        var copies = new MaterialCopies();
        var first = copies.Take(skin, " (skin)");
        var second = copies.Take(eyes, " (skin)");
        first.SetColor(Material.DefaultColorProperty, Color.Red);
        first.SetFloat(Material.DissolveProperty, 0.5f);
        copies.DestroyAll();
        // Read after DestroyAll, so the rise of 2 checked below comes from the next two Take calls
        // alone.
        int held = host.World.Diagnostics.MaterialCopies;

        ((IFreshState)copies).ResetFrom(copies);
        var again = copies.Take(skin, " (skin)");
        // The only other kept copy came from the eyes, so it must not be handed out for the skin;
        // a second copy of the skin is made instead.
        var other = copies.Take(skin, " (skin)");

        Assert.Same(first, again);
        Assert.False(again.IsDestroyed);
        Assert.Equal("skin (skin)", again.Name);
        Assert.Equal(Color.Blue, again.Color);
        Assert.False(again.HasProperty(Material.DissolveProperty));
        Assert.NotSame(second, other);
        Assert.Equal(2, copies.Count);
        Assert.Equal(held + 2, host.World.Diagnostics.MaterialCopies);

        // The refilled table is the copy's own: tinting it again leaves the source alone.
        again.SetColor(Material.DefaultColorProperty, Color.Red);
        Assert.Equal(Color.Blue, skin.Color);
    }
}
