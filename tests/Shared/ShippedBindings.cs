using Vexo.Engine.Input;

namespace Vexo.Testing;

/// <summary>The game's shipped content/input.json, read once, so tests read controls through what ships.</summary>
internal static class ShippedBindings
{
    private static readonly Lazy<InputBindings> File = new(static () => InputBindings.Load(Repository.Content("input.json")));

    public static InputBindings Table => File.Value;
}
