/*
 * Turns a level file's asset list into live instances in three steps that must run in this order.
 * DeclareAssets creates one bare instance per name in _assets, ReadAssetFields converts and
 * applies its fields, and LoadAssets runs the OnLoaded hooks. Since the instances exist before
 * fields are read, an asset can reference one declared further down. Reading fields also fills
 * DependsOn, which LoadAsset follows to visit dependencies first. Problems are recorded through
 * Error and the work goes on.
 */
using Vexo.Engine.Core;

namespace Vexo.Engine.Levels;

internal sealed partial class LoadSession
{
    private void DeclareAssets(LevelFile file, LevelJsonProperty property)
    {
        if (!ExpectArray(file, property.Value, string.Empty, "assets", "a list of assets"))
        {
            return;
        }

        foreach (var node in property.Value.Items)
        {
            if (node.Kind != LevelJsonKind.Object)
            {
                Error(file, node, string.Empty, "assets", $"expected an asset object {{ \"name\", \"type\", \"fields\" }}, got {node.Describe()}");
                continue;
            }

            var nameProperty = node.Find("name");
            string? name = nameProperty is null ? null : ReadName(file, nameProperty, "name", "an asset name");
            string path = "assets/" + (name ?? "?");
            CheckKeys(file, node, ["name", "type", "fields"], path, "key");
            if (nameProperty is null)
            {
                Error(file, node, "assets", string.Empty, "an asset needs a \"name\"");
            }

            // Read even when the name is missing, so one pass reports both problems.
            var type = ReadType(file, node, path, asset: true);

            if (name is null || type is null)
            {
                continue;
            }

            // The first declaration keeps the name; a later one is reported and dropped.
            if (_assets.TryGetValue(name, out var other))
            {
                Error(file, nameProperty!.Value, path, "name", $"asset '{name}' is already declared at {Where(other.File, other.Node)}");
                continue;
            }

            var asset = (Asset)Activator.CreateInstance(type, nonPublic: true)!;
            asset.Name = name;
            _assets[name] = new AssetDeclaration(asset, file, node) { Fields = node.Find("fields")?.Value };
        }
    }

    private void ReadAssetFields(LevelFile file)
    {
        foreach (var declaration in _assets.Values)
        {
            if (declaration.File != file)
            {
                continue;
            }

            // The asset is valid only if reading it adds no error: 3 before and 5 after means its
            // hook will not run.
            int before = _errors.Count;
            string path = "assets/" + declaration.Instance.Name;
            var fields = ReadFieldSet(file, declaration.Fields, declaration.Instance.GetType(), path, string.Empty, declaration);
            if (fields is not null)
            {
                FieldAssignment.Apply(declaration.Instance, fields, null);
            }

            declaration.Valid = _errors.Count == before;
        }
    }

    /// <summary>Runs each valid asset's load hook once, the assets it references first.</summary>
    private void LoadAssets()
    {
        foreach (var declaration in _assets.Values)
        {
            LoadAsset(declaration);
        }
    }

    private void LoadAsset(AssetDeclaration declaration)
    {
        if (declaration.Loaded)
        {
            return;
        }

        // Set before the recursion so a cycle ends: if A and B reference each other, loading A
        // visits B, whose visit to A returns at once, and B's hook runs first.
        declaration.Loaded = true;
        foreach (var dependency in declaration.DependsOn)
        {
            LoadAsset(dependency);
        }

        if (!declaration.Valid)
        {
            return;
        }

        try
        {
            declaration.Instance.OnLoaded();
        }
        catch (ArgumentException ex)
        {
            // .NET appends the parameter name to the message; it is cut because the error already
            // carries it as the field.
            string message = ex.ParamName is null ? ex.Message : ex.Message.Replace($" (Parameter '{ex.ParamName}')", string.Empty, StringComparison.Ordinal);
            Error(declaration.File, declaration.Node, "assets/" + declaration.Instance.Name, ex.ParamName ?? string.Empty, message);
        }
    }
}
