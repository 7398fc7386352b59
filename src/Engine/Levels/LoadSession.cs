/*
 * Loads a scene, template or asset library from JSON, together with the files it includes, and
 * either returns finished descriptions or throws one exception listing the errors found. Each
 * public entry point calls Start, which opens the top file, follows includes depth first while
 * collecting declarations, and then runs the later passes over the files in _order. The passes
 * share the session's tables and append to _errors instead of throwing, so an entry point must
 * call ThrowIfErrors before it hands anything out. A session serves one load: its tables are
 * filled once and not cleared.
 */
using Vexo.Engine.Core;

namespace Vexo.Engine.Levels;

/// <summary>
/// One load of a level file and everything it includes. Reads and checks the whole set into descriptions,
/// collecting every error; builds nothing. Steps: read files and declarations (template and asset names), read
/// objects and values, resolve references, check template nesting, run the assets' load hooks.
/// </summary>
internal sealed partial class LoadSession
{
    /// <summary>
    /// The key lists serve three purposes in CheckKeys: they decide what is accepted, supply
    /// candidates for the spelling hint, and are printed in this order in the error text.
    /// </summary>
    private static readonly string[] SceneKeys = ["$schema", "scene", "include", "assets", "objects"];
    private static readonly string[] TemplateKeys = ["$schema", "template", "include", "assets", "root"];
    private static readonly string[] LibraryKeys = ["$schema", "include", "assets"];

    private readonly LevelTypes _types;
    /// <summary>
    /// Folder of the top file. Includes must lie in it or below, and the names shown in errors are
    /// relative to it.
    /// </summary>
    private readonly string _rootFolder;
    private readonly List<LevelError> _errors = [];
    /// <summary>
    /// Keyed by full path and holding only files that parsed. A file is added before its includes
    /// are followed, so two files that include each other do not recurse forever.
    /// </summary>
    private readonly Dictionary<string, LevelFile> _files = new(StringComparer.Ordinal);
    /// <summary>
    /// The parsed files in the order they were read, a file before the ones it includes. The passes
    /// in Start walk this list, and its first entry is the top file.
    /// </summary>
    private readonly List<LevelFile> _order = [];

    // Errors of files that could not be read or parsed. They come first, and the checks that would only
    // report what those files failed to declare are not run.
    private readonly List<LevelError> _readErrors = [];

    // Errors are listed file by file in the order the files were first opened, each file's by position.
    private readonly Dictionary<string, int> _openOrder = new(StringComparer.Ordinal);
    /// <summary>
    /// Shared by all files of the load, so a template name must be unique across them. The file and
    /// node are kept so that a duplicate can be reported with the place of the first declaration.
    /// </summary>
    private readonly Dictionary<string, (LevelTemplate Template, LevelFile File, LevelJsonNode Node)> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetDeclaration> _assets = new(StringComparer.Ordinal);

    // The object whose behaviour's fields are being read: "." and "./Child" references start from it.
    private ObjectDescription? _referrer;

    private LoadSession(LevelTypes types, string rootFolder)
    {
        _types = types;
        _rootFolder = rootFolder;
    }

    public static SceneDescription LoadScene(string path, LevelTypes types)
    {
        var session = Start(path, types, LevelFileKind.Scene, out var top);
        // After a failed read top is null. The empty tree and name only let the description be
        // constructed; ThrowIfErrors then throws before it can be returned.
        var tree = top?.Tree ?? new ObjectTree();
        var scene = new SceneDescription(top?.SceneName ?? string.Empty, tree, session.TemplateTable(), session.AssetTable());
        session.ThrowIfErrors();
        foreach (var template in scene.Templates.Values)
        {
            PrepareReuse(template);
        }

        return scene;
    }

    public static LevelTemplate LoadTemplate(string path, LevelTypes types)
    {
        var session = Start(path, types, LevelFileKind.Template, out var top);
        // Must come before top is used: top is null when the file could not be read, and Template
        // is null when its name was invalid. Both cases have recorded an error, which is what
        // justifies the null-forgiving operators below.
        session.ThrowIfErrors();
        PrepareReuse(top!.Template!);
        return top.Template!;
    }

    // Asked at load rather than at the first spawn: the answer builds each behaviour type's reset once, which
    // would otherwise cost the frame of the first shot.
    private static void PrepareReuse(LevelTemplate template) => _ = template.IsReusable;

    public static IReadOnlyDictionary<string, Asset> LoadLibrary(string path, LevelTypes types)
    {
        var session = Start(path, types, LevelFileKind.Library, out _);
        // Covers the assets of the included files too, since declarations from the whole load go
        // into one table.
        var assets = session.AssetTable();
        session.ThrowIfErrors();
        return assets;
    }

    /// <summary>
    /// Runs the load as far as the errors allow and returns the session in every case, with top
    /// null if the file could not be opened. Bad arguments throw at once; problems in the files are
    /// only recorded.
    /// </summary>
    private static LoadSession Start(string path, LevelTypes types, LevelFileKind expected, out LevelFile? top)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(types);
        string full = Path.GetFullPath(path);
        // GetDirectoryName gives null for a root such as "/". The path then serves as its own
        // folder, and Read reports it as a folder rather than a level file.
        var session = new LoadSession(types, Path.GetDirectoryName(full) ?? full);
        top = session.Open(full, Path.GetFileName(full), null, null);
        if (top is null)
        {
            return session;
        }

        // Sets top.Kind, so it has to precede the comparison with the expected kind. It also opens
        // the includes, so _readErrors is complete afterwards.
        session.ReadDeclarations(top);
        if (top.Kind != expected)
        {
            string want = expected switch
            {
                LevelFileKind.Scene => "a scene file (with a \"scene\" name)",
                LevelFileKind.Template => "a template file (with a \"template\" name)",
                _ => "an asset library (only \"include\" and \"assets\")",
            };
            session.Error(top, top.Root, string.Empty, string.Empty, $"expected {want}");
            return session;
        }

        // Only unreadable or unparsable files stop the load here. Other declaration errors, such
        // as a duplicate template name, let the passes go on so that more errors are reported in
        // one run.
        if (session._readErrors.Count > 0)
        {
            return session;
        }

        // Each pass finishes for every file before the next begins. A file comes before its
        // includes in _order, so resolving references within a single combined loop would meet
        // objects of later files that had not been read yet.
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

        // A file that failed to parse is not kept in _files, so a second include parses it again
        // and records its errors again; Distinct drops those that compare equal. The sort is
        // stable, so errors at the same position stay in the order they were recorded. A file name
        // missing from _openOrder gets -1 and sorts ahead of the opened ones.
        var sorted = _errors
            .Distinct()
            .OrderBy(e => _readErrors.Contains(e) ? 0 : 1)
            .ThenBy(e => _openOrder.TryGetValue(e.File, out int o) ? o : -1)
            .ThenBy(static e => e.Line)
            .ThenBy(static e => e.Column)
            .ToList();
        throw new LevelDataException(sorted);
    }

    /// <summary>
    /// Strips the file and node that are needed only for error reports, leaving the templates by
    /// name.
    /// </summary>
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

        // The count is taken before the insertion, so the first file gets 0, the next 1. TryAdd
        // keeps the first number when a file that failed earlier is opened again.
        _openOrder.TryAdd(display, _openOrder.Count);
        // Read only appends to _errors, so the entries past this count are those it added. If it
        // fails they are copied to _readErrors, including an error placed at the include line of
        // another file.
        int errorsBefore = _errors.Count;
        var file = Read(fullPath, display, from, fromNode);
        if (file is null)
        {
            _readErrors.AddRange(_errors.Skip(errorsBefore));
        }

        return file;
    }

    private LevelFile? Read(string fullPath, string display, LevelFile? from, LevelJsonNode? fromNode)
    {
        byte[] bytes;
        try
        {
            // Tested first because FileInfo.Length throws FileNotFoundException for a folder,
            // which would be reported as a missing file.
            if (Directory.Exists(fullPath))
            {
                FileError(from, fromNode, display, $"{display} is a folder, not a level file");
                return null;
            }

            // The size is checked before any content is read, so an oversized file is not pulled
            // into memory. A missing file also surfaces here, as the exception caught below.
            long length = new FileInfo(fullPath).Length;
            if (length > LevelLoader.MaxFileBytes)
            {
                FileError(from, fromNode, display, $"the file is {length / (1024d * 1024d):0.0} MB; a level file may be at most {LevelLoader.MaxFileBytes / (1024 * 1024)} MB");
                return null;
            }

            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exception types derive from IOException, so this handler has to stand before
            // the general one to give the clearer message.
            FileError(from, fromNode, display, $"file not found: {display}");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FileError(from, fromNode, display, $"cannot read {display}: {ex.Message}");
            return null;
        }

        // The parser adds its own errors to _errors. On null the file is registered nowhere, and
        // Open treats it as a read failure.
        var root = LevelJsonReader.Parse(bytes, display, _errors);
        if (root is null)
        {
            return null;
        }

        // The count before the Add equals the index the file is about to take in _order.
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

    /// <summary>
    /// Recurses through ReadIncludes. The file's own kind, name and assets are handled before its
    /// includes, so when a file and its include declare the same template name, the including file
    /// keeps it and the include gets the error.
    /// </summary>
    private void ReadDeclarations(LevelFile file)
    {
        var root = file.Root;
        if (root.Kind != LevelJsonKind.Object)
        {
            Error(file, root, string.Empty, string.Empty, $"expected an object at the top of the file, got {root.Describe()}");
            // A kind is set even though the file is unusable, because Start and ReadIncludes look
            // at it next.
            file.Kind = LevelFileKind.Library;
            return;
        }

        var scene = root.Find("scene");
        var template = root.Find("template");
        if (scene is not null && template is not null)
        {
            Error(file, template, string.Empty, "template", "a file is either a scene or a template, not both");
        }

        // Assigned before includes are read: if an included file includes this one back,
        // ReadIncludes finds it already known and checks this value. When both names are present,
        // the scene wins and the template is not declared.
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
        // Set before the duplicate check, so the file has its own template even if the name is
        // taken. The table keeps the first declaration, and the recorded error keeps the load from
        // succeeding.
        file.Template = template;
        if (_templates.TryGetValue(name, out var other))
        {
            Error(file, property.Value, string.Empty, "template", $"template '{name}' is already declared at {Where(other.File, other.Node)}");
            return;
        }

        _templates[name] = (template, file, property.Value);
    }

    /// <summary>
    /// Bad entries are reported and skipped one by one, so a single wrong path does not hide errors
    /// in the rest of the list.
    /// </summary>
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

            // Paths are resolved against the including file's folder, not the root folder. With
            // the top file in "levels", "levels/a/x.json" may include "../b.json", which becomes
            // "b.json" relative to the root.
            string full = Path.GetFullPath(Path.Combine(folder, node.Text));
            string relative = Path.GetRelativePath(_rootFolder, full);
            // GetRelativePath returns a rooted path when the two share no root, such as different
            // Windows drives. The separator is part of the prefix test so that a folder whose name
            // merely begins with two dots is accepted.
            if (Path.IsPathRooted(relative) || relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                Error(file, node, string.Empty, "include", $"{node.Describe()} is outside the level's folder; an include must name a file in the folder of {_order[0].Display} or below");
                continue;
            }

            // Forward slashes give the same file name in errors on every platform. This name is
            // also the key in _openOrder.
            string display = relative.Replace('\\', '/');
            // Must be asked before Open, which adds the file to _files.
            bool known = _files.ContainsKey(full);
            var included = Open(full, display, file, node);
            if (included is null)
            {
                continue;
            }

            // A file already read (the scene being loaded among them) has its kind; it is only not read twice.
            if (!known)
            {
                ReadDeclarations(included);
            }

            if (included.Kind == LevelFileKind.Scene)
            {
                Error(file, node, string.Empty, "include", $"{display} is a scene; only templates and asset files can be included");
            }
        }
    }

    /// <summary>
    /// Returns null for anything but a non-empty string, after recording the error, so callers need
    /// not report it again.
    /// </summary>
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

    /// <summary>The behaviour or asset type a declaration's "type" names, or null with the error recorded.</summary>
    private Type? ReadType(LevelFile file, LevelJsonNode node, string objectPath, bool asset)
    {
        string what = asset ? "an asset" : "a behaviour";
        var property = node.Find("type");
        if (property is null)
        {
            Error(file, node, objectPath, string.Empty, $"{what} needs a \"type\"");
            return null;
        }

        var value = property.Value;
        if (value.Kind != LevelJsonKind.String)
        {
            Error(file, value, objectPath, "type", $"expected {what} type name, got {value.Describe()}");
            return null;
        }

        string? error;
        var type = asset ? _types.ResolveAsset(value.Text, out error) : _types.ResolveBehaviour(value.Text, out error);
        if (type is null)
        {
            // Relies on the resolver filling in error whenever it returns null.
            Error(file, value, objectPath, "type", error!);
        }

        return type;
    }

    private void CheckKeys(LevelFile file, LevelJsonNode node, string[] allowed, string objectPath, string what)
    {
        foreach (var p in node.Properties)
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                // For example, "asets" has 5 letters, so one edit is allowed; "assets" is one edit
                // away and is suggested. Without a close match the hint is left out and only the
                // allowed keys are listed.
                string? near = Suggestions.Closest(p.Name, allowed);
                string hint = near is null ? string.Empty : $"did you mean '{near}'? ";
                _errors.Add(new LevelError(file.Display, p.Line, p.Column, objectPath, p.Name, $"unknown {what}; {hint}expected one of {string.Join(", ", allowed)}"));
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
