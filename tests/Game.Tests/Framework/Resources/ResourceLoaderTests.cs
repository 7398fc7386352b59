/*
 * Runs the path-based loaders against the resource folder shipped with the game. The loaders are
 * static and take no host, so each test relies on the _host field having been created with that
 * folder as its resource root. The load-type arguments are shown to make no difference: each
 * listed value reads the same built-in files, and a missing path gives null instead of an
 * exception.
 */
using Vexo.Engine.Audio;
using Vexo.Engine.Hosting;
using Vexo.Game.Framework.Constants;
using Vexo.Game.Framework.Resources;
using Vexo.Game.Tests.InGame;
using Vexo.Testing;

namespace Vexo.Game.Tests.Framework.Resources;

/// <summary>The loaders by path over the shipped built-in resources.</summary>
public sealed class ResourceLoaderTests
{
    /// <summary>
    /// Static because the initialiser of _host reads it, and a field initialiser cannot use
    /// instance members.
    /// </summary>
    public static string ShippedResources => Repository.Content("Resources");

    private readonly HeadlessHost _host = new(new HeadlessHostOptions { ResourcesRoot = ShippedResources });

    [Theory]
    [InlineData(AssetLoadType.DL)]
    [InlineData(AssetLoadType.Builtin)]
    [InlineData(AssetLoadType.BuiltInEncrypt)]
    public void Every_load_type_reads_the_built_in_resources(AssetLoadType loadType)
    {
        Assert.Equal("hit", VexoResourceCommon.LoadAudioClip("SE/hit", loadType)?.Name);
        // The untyped call still has to return the audio type, found from the resource itself.
        Assert.IsType<AudioClip>(VexoResourceCommon.Load("BGM/home", loadType));
        Assert.Null(VexoResourceCommon.LoadAudioClip("SE/missing", loadType));
    }

    [Theory]
    [InlineData(VexoResource.LoadType.AssetBundle)]
    [InlineData(VexoResource.LoadType.BuildIn)]
    [InlineData(VexoResource.LoadType.Encrypt)]
    [InlineData(VexoResource.LoadType.WorkSpace)]
    public void The_older_loader_reads_the_built_in_resources_whatever_its_load_type(VexoResource.LoadType loadType)
    {
        Assert.Equal("common_button", VexoResource.LoadAudioClip("SE/common_button", loadType)?.Name);
        // The path exists but holds a sound, so asking for text gives null.
        Assert.Null(VexoResource.LoadTextAsset("SE/common_button", loadType));
    }

    [Fact]
    public void The_creative_overlay_template_loads_by_path_once_the_games_types_are_known()
    {
        // Has to come before the load, since the template uses types defined by the game.
        _host.World.Resources.UseLevelTypes(IngameLevel.Types);

        var template = VexoResourceCommon.LoadTemplate(GlobalResourcesPath.Templates + "/CreativeOverlay");

        Assert.Equal("CreativeOverlay", template?.Name);
    }

    [Fact]
    public void Sprites_of_a_folder_come_as_an_array_empty_when_it_has_none_and_null_without_the_folder()
    {
        // The sound folder exists without sprites and gives an empty array, whereas the sprite
        // folder is absent and gives null. Callers need to handle both.
        Assert.Empty(VexoResourceCommon.LoadSpriteAll(GlobalResourcesPath.SE)!);
        Assert.Null(VexoResourceCommon.LoadSpriteAll(GlobalResourcesPath.Sprites));
    }

    [Fact]
    public void An_asynchronous_lookup_completes_at_the_start_of_the_next_frame()
    {
        var request = VexoResourceCommon.LoadAsyncFromBuiltin<AudioClip>("BGM/home");
        // The request stays open until a frame starts, even though the file is local.
        Assert.False(request.IsDone);

        _host.Step();

        Assert.True(request.IsDone);
        Assert.Equal("home", request.Asset?.Name);
    }
}
