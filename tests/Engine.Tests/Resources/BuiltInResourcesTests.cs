using Vexo.Engine.Core;
using Vexo.Engine.Logging;
using Vexo.Engine.Resources;

namespace Vexo.Engine.Tests.Resources;

public sealed class BuiltInResourcesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"vexo-res-{Guid.NewGuid():N}");
    private readonly MemoryLogSink _sink = new();
    private readonly BuiltInResources _resources;

    public BuiltInResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Texts"));
        File.WriteAllText(Path.Combine(_root, "Texts", "hello.txt"), "hi");
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "vexo-outside.txt"), "secret");
        _resources = new BuiltInResources(_root, new EngineLog(_sink));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_resource_loads_by_folder_and_name_without_extension()
    {
        Assert.Equal("hi", _resources.Load<TextAsset>("Texts/hello")?.Text);
    }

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
        request.Completed += r => completedWith = r.Asset?.Text;

        Assert.False(request.IsDone);
        _resources.Update();

        Assert.True(request.IsDone);
        Assert.Equal("hi", completedWith);
    }

    [Fact]
    public void A_resource_that_fails_to_load_is_reported_after_the_game_silenced_its_log()
    {
        var world = new World(new WorldOptions { LogSink = _sink, ResourcesRoot = _root });
        world.Log.Enabled = false;

        Assert.Null(world.Resources.Load<BuiltInResourcesTests>("Texts/hello"));

        var warning = Assert.Single(_sink.Entries);
        Assert.Contains("No resource loader for BuiltInResourcesTests", warning.Message, StringComparison.Ordinal);
    }
}
