/*
 * Connects the object references queued while a file was read to the objects they name, and
 * refuses templates that contain themselves. ResolveReferences needs the file's whole tree and id
 * table, because a reference may point further down the file, and the trees of the templates it
 * instances. It sends "#id" to ResolveId and paths to FindRelative or FindPath; Attach then fills
 * the plan, unless an id names the wanted behaviour directly. These helpers hand back an error
 * text, or null on success, and ResolveReferences records it with its location.
 * CheckTemplateNesting needs the Instances lists filled.
 */
namespace Vexo.Engine.Levels;

internal sealed partial class LoadSession
{
    private void ResolveReferences(LevelFile file)
    {
        foreach (var pending in file.PendingReferences)
        {
            string text = pending.Node.Text;
            var plan = pending.Plan;
            string? error;
            if (text.StartsWith('#'))
            {
                error = ResolveId(file, text[1..], plan);
            }
            else
            {
                // A null target always comes with an error text, so Attach overwrites error only
                // after the lookup succeeded.
                var target = IsRelative(text) ? FindRelative(pending.From, text, out error) : FindPath(file.Tree.Roots, null, text, text, out error);
                if (target is not null)
                {
                    error = Attach(plan, target, text);
                }
            }

            if (error is not null)
            {
                Error(file, pending.Node, pending.ObjectPath, pending.FieldPath, error);
            }
        }
    }

    private string? ResolveId(LevelFile file, string id, ObjectReferencePlan plan)
    {
        if (!file.Ids.TryGetValue(id, out var entry))
        {
            return $"no object or behaviour with id '{id}' in this file";
        }

        // An object's id, or a behaviour's id given to a field that wants an object or transform,
        // leads to the object; Attach then picks what the field needs.
        if (entry.Behaviour is null || plan.Kind != ShapeKind.Behaviour)
        {
            return Attach(plan, entry.Object, "#" + id);
        }

        // The id names one behaviour, so a wrong type is an error; its siblings are not searched.
        if (!plan.WantedType.IsAssignableFrom(entry.Behaviour.Type))
        {
            return $"id '{id}' is a {_types.NameOf(entry.Behaviour.Type)}, expected a {plan.WantedType.Name}";
        }

        plan.Target = entry.Object;
        plan.Behaviour = entry.Behaviour;
        return null;
    }

    /// <summary>Points the plan at an object, or at its first behaviour of the wanted type.</summary>
    private string? Attach(ObjectReferencePlan plan, ObjectDescription target, string written)
    {
        plan.Target = target;
        if (plan.Kind != ShapeKind.Behaviour)
        {
            return null;
        }

        if (target.Instance is not null)
        {
            // The instance's behaviours are its template root's; which copy is known only when it is built.
            var roots = target.Instance.Tree.Roots;
            // An unread or empty template tree has no root to look at, so the reference passes
            // without a type check.
            if (roots.Count == 0)
            {
                return null;
            }

            foreach (var b in roots[0].Behaviours)
            {
                if (plan.WantedType.IsAssignableFrom(b.Type))
                {
                    return null;
                }
            }

            return $"'{written}' (an instance of template '{target.Instance.Name}') has no {plan.WantedType.Name} behaviour on its root";
        }

        foreach (var b in target.Behaviours)
        {
            if (plan.WantedType.IsAssignableFrom(b.Type))
            {
                plan.Behaviour = b;
                return null;
            }
        }

        return $"object '{written}' has no {plan.WantedType.Name} behaviour";
    }

    /// <summary>
    /// Only these two forms count as relative: "../Door" is looked up from the top as an object
    /// named "..".
    /// </summary>
    private static bool IsRelative(string path) => path == "." || path.StartsWith("./", StringComparison.Ordinal);

    /// <summary>"." is the referring object itself, "./Mesh/Model" a path below it, so renaming it is one edit.</summary>
    private static ObjectDescription? FindRelative(ObjectDescription? from, string path, out string? error)
    {
        if (from is null)
        {
            error = $"'{path}' is relative to an object, and only an object's behaviours can use it";
            return null;
        }

        if (path == ".")
        {
            error = null;
            return from;
        }

        // "./Mesh/Model" becomes "Mesh/Model" under this object, while the full text is kept for
        // messages.
        return FindPath(from.Children, from, path[2..], path, out error);
    }

    /// <summary>Walks <paramref name="relative"/> down from <paramref name="level"/> (the top of the file, or <paramref name="start"/>'s children).</summary>
    private static ObjectDescription? FindPath(IReadOnlyList<ObjectDescription> level, ObjectDescription? start, string relative, string path, out string? error)
    {
        error = null;
        ObjectDescription? current = start;
        string walked = start?.Path ?? string.Empty;
        foreach (string part in relative.Split('/'))
        {
            // "Car//Wheel", a leading or trailing slash, and a bare "./" all yield an empty part.
            if (part.Length == 0)
            {
                error = $"'{path}' is not an object path (names separated by '/')";
                return null;
            }

            ObjectDescription? match = null;
            // Matches are counted, not just found, because siblings may share a name and picking
            // the first would hide the mistake.
            int count = 0;
            foreach (var candidate in level)
            {
                if (candidate.Name == part)
                {
                    match ??= candidate;
                    count++;
                }
            }

            // An instance keeps no children in this tree, so a step below it finds nothing; this
            // test must come before the general one to explain why.
            if (count == 0 && current?.Instance is not null)
            {
                error = $"no object at path '{path}': '{walked}' is an instance of template '{current.Instance.Name}', whose parts this file cannot refer to";
                return null;
            }

            if (count == 0)
            {
                error = walked.Length == 0 ? $"no object at path '{path}': nothing named '{part}' at the top of this file" : $"no object at path '{path}': '{walked}' has no child named '{part}'";
                return null;
            }

            if (count > 1)
            {
                error = $"object path '{path}' is ambiguous: {count} objects named '{part}'{(walked.Length == 0 ? " at the top" : $" under '{walked}'")}; give one an \"id\"";
                return null;
            }

            current = match!;
            walked = current.Path;
            // For "Car/Wheel" the first round searches the top level and the second searches Car's
            // children.
            level = current.Children;
        }

        return current;
    }

    /// <summary>A template whose tree holds an instance of itself, directly or through other templates, could never be built.</summary>
    private void CheckTemplateNesting()
    {
        var byTemplate = new Dictionary<LevelTemplate, LevelFile>();
        foreach (var file in _order)
        {
            // Leaves out a file whose template name belongs to another file in _templates.
            if (file.Template is not null && _templates.TryGetValue(file.Template.Name, out var entry) && entry.File == file)
            {
                byTemplate[file.Template] = file;
            }
        }

        var done = new HashSet<LevelTemplate>();
        var stack = new List<LevelTemplate>();
        foreach (var template in byTemplate.Keys)
        {
            Visit(template, byTemplate, done, stack);
        }
    }

    private void Visit(LevelTemplate template, Dictionary<LevelTemplate, LevelFile> files, HashSet<LevelTemplate> done, List<LevelTemplate> stack)
    {
        if (done.Contains(template) || !files.TryGetValue(template, out var file))
        {
            return;
        }

        stack.Add(template);
        foreach (var (target, node, objectPath) in file.Instances)
        {
            // The stack holds the templates now being walked. With A, B, C on it and an instance
            // of B inside C, the index is 1 and the chain reads "B -> C -> B".
            int index = stack.IndexOf(target);
            if (index >= 0)
            {
                string chain = string.Join(" -> ", stack.Skip(index).Select(static t => t.Name).Append(target.Name));
                Error(file, node, objectPath, "instance", $"template '{target.Name}' includes itself ({chain})");
                continue;
            }

            Visit(target, files, done, stack);
        }

        stack.RemoveAt(stack.Count - 1);
        // Marked done only after its instances are walked; later visits then skip it, and a cycle
        // is not reported again from another start.
        done.Add(template);
    }
}
