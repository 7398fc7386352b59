/*
 * Checks how BuiltInResources turns a path without extension into a text, texture, sprite,
 * material or template, and what it returns when it cannot. The constructor creates a temporary
 * resource root with one text file, tests add the files they need, and Dispose removes the root. A
 * MemoryLogSink collects the log entries, so tests can also check what was reported. The last test
 * goes through a World, to cover a log that the game has switched off.
 */
using Vexo.Engine.Core;
using Vexo.Engine.Logging;
using Vexo.Engine.Rendering;
using Vexo.Engine.Resources;

namespace Vexo.Engine.Tests.Resources;

public sealed class BuiltInResourcesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the GUID gives every test its own folder and
    /// parallel runs do not collide.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"vexo-res-{Guid.NewGuid():N}");
    private readonly MemoryLogSink _sink = new();
    private readonly BuiltInResources _resources;

    public BuiltInResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Texts"));
        File.WriteAllText(Path.Combine(_root, "Texts", "hello.txt"), "hi");
        // Placed beside the root, so that "../vexo-outside" names a file that exists. A null
        // result then means the path was refused, not that nothing was there.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "vexo-outside.txt"), "secret");
        _resources = new BuiltInResources(_root, new EngineLog(_sink));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // The smallest PNG header this reader needs: the signature and an IHDR chunk with the size.
    private static byte[] PngHeader(int width, int height)
    {
        // 33 bytes are the 8-byte signature, 4 for the chunk length, 4 for its type, 13 of data
        // and 4 of checksum. Bytes not set below stay zero, checksum included, so a reader that
        // verified it would reject these images.
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // PNG stores sizes in big-endian order, with the width at offset 16, right after the chunk
        // type, and the height at 20.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    private void Write(string relative, byte[] bytes)
    {
        var full = Path.Combine(_root, relative);
        // Creates the folders in between, so tests can write to nested paths directly.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    [Fact]
    public void A_resource_loads_by_folder_and_name_without_extension()
    {
        Assert.Equal("hi", _resources.Load<TextAsset>("Texts/hello")?.Text);
    }

    /// <summary>
    /// The cases are an absent file, a path that climbs out of the root, an absolute path and an
    /// empty path. All give null and none throws.
    /// </summary>
    [Theory]
    [InlineData("Texts/missing")]
    [InlineData("../vexo-outside")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Missing_or_escaping_paths_yield_nothing(string path)
    {
        Assert.Null(_resources.Load<TextAsset>(path));
    }

    [Fact]
    public void An_asynchronous_request_completes_on_the_next_update()
    {
        var request = _resources.LoadAsync<TextAsset>("Texts/hello");
        string? completedWith = null;
        // Subscribing after the call misses nothing, because the request completes only inside
        // Update.
        request.Completed += r => completedWith = r.Asset?.Text;

        Assert.False(request.IsDone);
        _resources.Update();

        Assert.True(request.IsDone);
        Assert.Equal("hi", completedWith);
    }

    /// <summary>
    /// A slash already at the end of the folder is not doubled, and an empty folder adds no leading
    /// slash.
    /// </summary>
    [Theory]
    [InlineData("SE", "hit", "SE/hit")]
    [InlineData("SE/", "hit", "SE/hit")]
    [InlineData("", "hit", "hit")]
    [InlineData("Prefabs/Popup", "Clear", "Prefabs/Popup/Clear")]
    public void Paths_join_with_a_slash_on_every_platform(string folder, string name, string expected)
    {
        Assert.Equal(expected, BuiltInResources.Join(folder, name));
    }

    [Fact]
    public void Images_load_as_textures_and_whole_sprites_with_their_size()
    {
        Write("Sprites/Icons/coin.png", PngHeader(64, 32));

        var texture = _resources.Load<Texture2D>("Sprites/Icons/coin");
        var sprite = _resources.Load<Sprite>("Sprites/Icons/coin");

        Assert.Equal((64, 32, "coin"), (texture!.Width, texture.Height, texture.Name));
        // A sprite loaded straight from an image covers all of it: a 64 by 32 header gives a
        // rectangle of that size at the origin.
        Assert.Equal(new Rect(0f, 0f, 64f, 32f), sprite!.Rect);
        // Asking for the base type must produce the same concrete class as asking for Texture2D.
        Assert.Same(texture.GetType(), _resources.Load<Texture>("Sprites/Icons/coin")!.GetType());
    }

    [Fact]
    public void A_file_that_is_not_an_image_yields_nothing_with_a_warning()
    {
        // These 24 bytes reach to the end of the height field, so the file cannot be refused
        // merely for being too short to hold a size.
        Write("Sprites/broken.png", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24]);

        Assert.Null(_resources.Load<Texture2D>("Sprites/broken"));
        Assert.Contains(_sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("broken.png", StringComparison.Ordinal));
    }

    [Fact]
    public void Load_all_gives_a_folders_assets_by_name_an_empty_folder_nothing_and_a_missing_one_null()
    {
        // Written in reverse order so that the sorted result does not simply repeat the order of
        // creation. The text file in the same folder must be left out.
        Write("Sprites/Skin/b.png", PngHeader(2, 2));
        Write("Sprites/Skin/a.png", PngHeader(1, 1));
        Write("Sprites/Skin/notes.txt", [65]);
        Directory.CreateDirectory(Path.Combine(_root, "Sprites", "Empty"));

        var all = _resources.LoadAll<Sprite>("Sprites/Skin");

        Assert.Equal(["a", "b"], all!.Select(static s => s.Name));
        // Callers can tell the two apart: an existing folder without matches gives an empty list,
        // a missing or escaping one gives null.
        Assert.Empty(_resources.LoadAll<Sprite>("Sprites/Empty")!);
        Assert.Null(_resources.LoadAll<Sprite>("Sprites/Missing"));
        Assert.Null(_resources.LoadAll<Sprite>("../Sprites"));
    }

    [Fact]
    public void Level_data_loads_by_path_materials_by_their_files_name()
    {
        // The file holds two materials, and loading "Steel" must pick the one named like the file,
        // not just any entry. The comma after the last entry is deliberate input that the parser
        // has to accept.
        File.WriteAllText(Path.Combine(_root, "Steel.assets.json"), """
            { "assets": [
              { "name": "Steel", "type": "Material", "fields": { "_renderQueue": 2000 } },
              { "name": "Rust", "type": "Material", "fields": { "_renderQueue": 2001 } },
            ] }
            """);
        Directory.CreateDirectory(Path.Combine(_root, "Prefabs"));
        File.WriteAllText(Path.Combine(_root, "Prefabs", "Marker.template.json"), """{ "template": "Marker", "root": { "name": "Marker" } }""");

        Assert.Equal("Steel", _resources.Load<Material>("Steel")?.Name);
        Assert.Equal("Marker", _resources.Load<Vexo.Engine.Core.ObjectTemplate>("Prefabs/Marker")?.Name);
        // With no type given, the kind of asset is worked out from what the path finds.
        Assert.IsType<Material>(_resources.Load("Steel"));
    }

    [Fact]
    public void A_resource_that_fails_to_load_is_reported_after_the_game_silenced_its_log()
    {
        var world = new World(new WorldOptions { LogSink = _sink, ResourcesRoot = _root });
        world.Log.Enabled = false;

        // The text file exists, so the failure comes from the requested type, for which there is
        // no loader.
        Assert.Null(world.Resources.Load<BuiltInResourcesTests>("Texts/hello"));

        // Switching off world.Log must not silence this warning; exactly one entry also shows that
        // nothing else was written.
        var warning = Assert.Single(_sink.Entries);
        Assert.Contains("No resource loader for BuiltInResourcesTests", warning.Message, StringComparison.Ordinal);
    }
}
