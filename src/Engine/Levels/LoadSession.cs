using Vexo.Engine.Core;

namespace Vexo.Engine.Levels;

/// <summary>
/// One load of a level file and everything it includes. Reads and checks the whole set into descriptions,
/// collecting every error; builds nothing. Steps: read files and declarations (template and asset names), read
/// objects and values, resolve references, check template nesting, run the assets' load hooks.
/// </summary>
internal sealed partial class LoadSession
{
    private static readonly string[] SceneKeys = ["$schema", "scene", "include", "assets", "objects"];
    private static readonly string[] TemplateKeys = ["$schema", "template", "include", "assets", "root"];
    private static readonly string[] LibraryKeys = ["$schema", "include", "assets"];

    private readonly LevelTypes _types;
    private readonly string _rootFolder;
    private readonly List<LevelError> _errors = [];
    private readonly Dictionary<string, LevelFile> _files = new(StringComparer.Ordinal);
    private readonly List<LevelFile> _order = [];
    private readonly Dictionary<string, (LevelTemplate Template, LevelFile File, LevelJsonNode Node)> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetDeclaration> _assets = new(StringComparer.Ordinal);

    private LoadSession(LevelTypes types, string rootFolder)
    {
        _types = types;
        _rootFolder = rootFolder;
    }

    public static SceneDescription LoadScene(string path, LevelTypes types)
    {
        var session = Start(path, types, LevelFileKind.Scene, out var top);
        var tree = top?.Tree ?? new ObjectTree();
        var scene = new SceneDescription(top?.SceneName ?? string.Empty, tree, session.TemplateTable(), session.AssetTable());
        session.ThrowIfErrors();
        return scene;
    }

    public static LevelTemplate LoadTemplate(string path, LevelTypes types)
    {
        var session = Start(path, types, LevelFileKind.Template, out var top);
        session.ThrowIfErrors();
        return top!.Template!;
    }

    private static LoadSession Start(string path, LevelTypes types, LevelFileKind expected, out LevelFile? top)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(types);
        string full = Path.GetFullPath(path);
        var session = new LoadSession(types, Path.GetDirectoryName(full) ?? full);
        top = session.Open(full, Path.GetFileName(full), null, null);
        if (top is null)
        {
            return session;
        }

        session.ReadDeclarations(top);
        if (top.Kind != expected)
        {
            string want = expected == LevelFileKind.Scene ? "a scene file (with a \"scene\" name)" : "a template file (with a \"template\" name)";
            session.Error(top, top.Root, string.Empty, string.Empty, $"expected {want}");
            return session;
        }

        foreach (var file in session._order)
        {
            session.ReadAssetFields(file);
        }

        foreach (var file in session._order)
        {
            session.ReadObjects(file);
        }

        foreach (var file in session._order)
        {
            session.ResolveReferences(file);
        }

        session.CheckTemplateNesting();
        session.LoadAssets();
        return session;
    }

    private void ThrowIfErrors()
    {
        if (_errors.Count == 0)
        {
            return;
        }

        var order = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var f in _order)
        {
            order.TryAdd(f.Display, f.Order);
        }

        var sorted = _errors
            .Distinct()
            .OrderBy(e => order.TryGetValue(e.File, out int o) ? o : -1)
            .ThenBy(static e => e.Line)
            .ThenBy(static e => e.Column)
            .ToList();
        throw new LevelDataException(sorted);
    }

    private Dictionary<string, LevelTemplate> TemplateTable()
    {
        var table = new Dictionary<string, LevelTemplate>(StringComparer.Ordinal);
        foreach (var (name, entry) in _templates)
        {
            table[name] = entry.Template;
        }

        return table;
    }

    private Dictionary<string, Asset> AssetTable()
    {
        var table = new Dictionary<string, Asset>(StringComparer.Ordinal);
        foreach (var (name, entry) in _assets)
        {
            table[name] = entry.Instance;
        }

        return table;
    }

    /// <summary>Reads and parses a file once per load; <paramref name="from"/> is where it was included, for errors.</summary>
    private LevelFile? Open(string fullPath, string display, LevelFile? from, LevelJsonNode? fromNode)
    {
        if (_files.TryGetValue(fullPath, out var known))
        {
            return known;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            FileError(from, fromNode, display, $"file not found: {display}");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FileError(from, fromNode, display, $"cannot read {display}: {ex.Message}");
            return null;
        }

        var root = LevelJsonReader.Parse(bytes, display, _errors);
        if (root is null)
        {
            return null;
        }

        var file = new LevelFile(fullPath, display, _order.Count, root);
        _files[fullPath] = file;
        _order.Add(file);
        return file;
    }

    private void FileError(LevelFile? from, LevelJsonNode? node, string display, string message)
    {
        if (from is not null && node is not null)
        {
            Error(from, node, string.Empty, "include", message);
        }
        else
        {
            _errors.Add(new LevelError(display, 0, 0, string.Empty, string.Empty, message));
        }
    }

    private void ReadDeclarations(LevelFile file)
    {
        var root = file.Root;
        if (root.Kind != LevelJsonKind.Object)
        {
            Error(file, root, string.Empty, string.Empty, $"expected an object at the top of the file, got {root.Describe()}");
            file.Kind = LevelFileKind.Library;
            return;
        }

        var scene = root.Find("scene");
        var template = root.Find("template");
        if (scene is not null && template is not null)
        {
            Error(file, template, string.Empty, "template", "a file is either a scene or a template, not both");
        }

        file.Kind = scene is not null ? LevelFileKind.Scene : template is not null ? LevelFileKind.Template : LevelFileKind.Library;
        CheckKeys(file, root, file.Kind switch
        {
            LevelFileKind.Scene => SceneKeys,
            LevelFileKind.Template => TemplateKeys,
            _ => LibraryKeys,
        }, string.Empty, "key");

        if (scene is not null)
        {
            file.SceneName = ReadName(file, scene, "scene", "a scene name");
        }
        else if (template is not null)
        {
            DeclareTemplate(file, template);
        }

        if (root.Find("assets") is { } assets)
        {
            DeclareAssets(file, assets);
        }

        if (root.Find("include") is { } include)
        {
            ReadIncludes(file, include);
        }
    }

    private void DeclareTemplate(LevelFile file, LevelJsonProperty property)
    {
        string? name = ReadName(file, property, "template", "a template name");
        if (name is null)
        {
            return;
        }

        var template = new LevelTemplate(name);
        file.Template = template;
        if (_templates.TryGetValue(name, out var other))
        {
            Error(file, property.Value, string.Empty, "template", $"template '{name}' is already declared at {Where(other.File, other.Node)}");
            return;
        }

        _templates[name] = (template, file, property.Value);
    }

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

            var typeProperty = node.Find("type");
            Type? type = null;
            if (typeProperty is null)
            {
                Error(file, node, path, string.Empty, "an asset needs a \"type\"");
            }
            else if (typeProperty.Value.Kind != LevelJsonKind.String)
            {
                Error(file, typeProperty.Value, path, "type", $"expected an asset type name, got {typeProperty.Value.Describe()}");
            }
            else
            {
                type = _types.ResolveAsset(typeProperty.Value.Text, out string? error);
                if (type is null)
                {
                    Error(file, typeProperty.Value, path, "type", error!);
                }
            }

            if (name is null || type is null)
            {
                continue;
            }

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

    private void ReadIncludes(LevelFile file, LevelJsonProperty property)
    {
        if (!ExpectArray(file, property.Value, string.Empty, "include", "a list of file paths"))
        {
            return;
        }

        string folder = Path.GetDirectoryName(file.FullPath)!;
        foreach (var node in property.Value.Items)
        {
            if (node.Kind != LevelJsonKind.String || node.Text.Length == 0)
            {
                Error(file, node, string.Empty, "include", $"expected a file path, got {node.Describe()}");
                continue;
            }

            if (Path.IsPathRooted(node.Text) || !node.Text.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                Error(file, node, string.Empty, "include", $"expected a relative path to a .json file, got {node.Describe()}");
                continue;
            }

            string full = Path.GetFullPath(Path.Combine(folder, node.Text));
            string display = Path.GetRelativePath(_rootFolder, full).Replace('\\', '/');
            bool known = _files.ContainsKey(full);
            var included = Open(full, display, file, node);
            if (included is null || known)
            {
                continue;
            }

            ReadDeclarations(included);
            if (included.Kind == LevelFileKind.Scene)
            {
                Error(file, node, string.Empty, "include", $"{display} is a scene; only templates and asset files can be included");
            }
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
            string message = ex.ParamName is null ? ex.Message : ex.Message.Replace($" (Parameter '{ex.ParamName}')", string.Empty, StringComparison.Ordinal);
            Error(declaration.File, declaration.Node, "assets/" + declaration.Instance.Name, ex.ParamName ?? string.Empty, message);
        }
    }

    private string? ReadName(LevelFile file, LevelJsonProperty property, string field, string what)
    {
        var node = property.Value;
        if (node.Kind != LevelJsonKind.String || node.Text.Length == 0)
        {
            Error(file, node, string.Empty, field, $"expected {what}, got {node.Describe()}");
            return null;
        }

        return node.Text;
    }

    private void CheckKeys(LevelFile file, LevelJsonNode node, string[] allowed, string objectPath, string what)
    {
        foreach (var p in node.Properties)
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                _errors.Add(new LevelError(file.Display, p.Line, p.Column, objectPath, p.Name, $"unknown {what}; expected one of {string.Join(", ", allowed)}"));
            }
        }
    }

    private bool ExpectArray(LevelFile file, LevelJsonNode node, string objectPath, string field, string what)
    {
        if (node.Kind == LevelJsonKind.Array)
        {
            return true;
        }

        Error(file, node, objectPath, field, $"expected {what}, got {node.Describe()}");
        return false;
    }

    private void Error(LevelFile file, LevelJsonNode node, string objectPath, string field, string message) =>
        _errors.Add(new LevelError(file.Display, node.Line, node.Column, objectPath, field, message));

    private void Error(LevelFile file, LevelJsonProperty property, string objectPath, string field, string message) =>
        _errors.Add(new LevelError(file.Display, property.Line, property.Column, objectPath, field, message));

    private static string Where(LevelFile file, LevelJsonNode node) => $"{file.Display}:{node.Line}:{node.Column}";
}
