using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// The template database: templates are JSON files under the content root, addressed by asset
/// path without extension ("Prefabs/Roads/BG" is assets/Prefabs/Roads/BG.json). A template is
/// parsed once and kept in the <see cref="ContentCache"/>; every instantiation builds a fresh copy of its objects, the root named
/// after the template's root with "(Clone)" added. Component kinds are found by key; the engine's
/// own are built in, and the game adds its own with <see cref="RegisterComponent{T}"/>.
/// </summary>
public static class Templates
{
    private const int MaxNesting = 16;
    private static readonly string[] extensions = [".json"];
    private static readonly WorldLocal<Database> database = new(static () => new Database());

    /// <summary>Number of templates parsed and kept.</summary>
    public static int CachedCount => ContentCache.CountOf<Template>();

    /// <summary>
    /// Adds a component kind: the factory makes a blank component, the binder sets it from the
    /// template's properties (before the component wakes). <paramref name="properties"/> lists the
    /// property names the kind knows, so that a misspelt one is reported; null accepts any.
    /// A key registered again replaces the earlier kind.
    /// </summary>
    public static void RegisterComponent<T>(string key, Func<T> factory, Action<T, TemplateProperties> binder, IReadOnlyCollection<string>? properties = null)
        where T : Component
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentNullException.ThrowIfNull(binder);
        HashSet<string>? known = properties is null ? null : new HashSet<string>(properties, StringComparer.Ordinal) { "type" };
        kinds[key] = new ComponentKind(() => factory(), (c, p) => binder((T)c, p), known);
    }

    /// <summary>Whether a component kind of that key exists.</summary>
    public static bool HasComponent(string key) => kinds.ContainsKey(key);

    /// <summary>
    /// Adds an animator controller that templates name in an Animator's "controller" property;
    /// the factory gets the animator and the Animator component's properties.
    /// </summary>
    public static void RegisterAnimatorController(string key, Func<Animator, TemplateProperties, IAnimatorController> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(factory);
        controllers[key] = factory;
    }

    /// <summary>Whether a template exists at the asset path.</summary>
    public static bool Exists(string path) => (ContentCache.TryGet(path, out Template? kept) && kept is not null) || Assets.Resolve(path, extensions) is not null;

    /// <summary>
    /// The template at an asset path, parsed on first use and kept; null (with an error line naming
    /// the path) when there is none or it cannot be read.
    /// </summary>
    public static Template? Load(string path)
    {
        Template? template = TryLoad(path, out string? problem);
        if (problem is not null)
            Log.Error(problem);
        return template;
    }

    // The template, or null and the line that says why.
    private static Template? TryLoad(string path, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(path))
        {
            problem = "template not found: (empty path)";
            return null;
        }
        if (ContentCache.TryGet(path, out Template? cached) && cached is not null)
            return cached;
        string? file = Assets.Resolve(path, extensions);
        if (file is null)
        {
            problem = "template not found: " + path;
            return null;
        }
        Template template;
        try
        {
            template = Template.Parse(File.ReadAllText(file), path);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            problem = "template " + path + " cannot be read: " + e.Message;
            return null;
        }
        ContentCache.Keep(path, template);
        return template;
    }

    /// <summary>Instantiates the template at an asset path under a parent (null: the scene root); null when there is no such template.</summary>
    public static GameObject? Instantiate(string path, Transform? parent = null)
    {
        Template? template = Load(path);
        return template is null ? null : Instantiate(template, parent);
    }

    /// <summary>
    /// Makes a new copy of a template's objects under a parent (null: the scene root), placed by
    /// the template's local values, and returns its root, named with "(Clone)". The components
    /// get their properties before they wake, and wake together once the whole copy is built.
    /// A component whose kind is unknown or whose properties are wrong is left out, with an error line.
    /// An object that nests a missing template, or a template already being built (a loop), is left
    /// out with an error line naming both; when that object is the root, the copy is an empty object.
    /// </summary>
    public static GameObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var built = new List<(GameObject Obj, TemplateNode Node, string Source)>();
        // A broken nest is reported at the first copy only: pools make many.
        var chain = new NestChain(template.Path, report: !template.Checked);
        // The root stays switched off while the copy is built, so nothing wakes half made.
        GameObject? root = Build(template.Root, parent, template.Path, built, chain, 0, isRoot: true, out bool rootActive);
        if (root is null)
        {
            root = new GameObject(template.Root.Name ?? template.Path, parent);
            root.SetActive(false);
            rootActive = template.Root.Active ?? true;
        }
        root.Name += "(Clone)";
        if (!template.Checked)
        {
            template.Checked = true;
            Check(template.Path, template.Root, 0);
        }
        for (int i = 0; i < built.Count; i++)
        {
            (GameObject obj, TemplateNode node, string source) = built[i];
            for (int c = 0; c < node.Components.Count; c++)
                AddComponent(obj, node.Name ?? obj.Name, node.Components[c], source);
        }
        root.SetActive(rootActive);
        return root;
    }

    /// <summary>
    /// Builds the objects of a node (and of any template it nests) without components; returns the
    /// node's object and whether it should be active. Null when a nested template is missing.
    /// </summary>
    private static GameObject? Build(TemplateNode node, Transform? parent, string source, List<(GameObject, TemplateNode, string)> built, NestChain chain, int depth, bool isRoot, out bool active)
    {
        GameObject obj;
        bool nested = node.TemplatePath is not null;
        if (nested)
        {
            active = false;
            string path = node.TemplatePath!;
            if (chain.Paths.Contains(path))
            {
                chain.Report("template " + source + ": " + (node.Name ?? path) + " nests " + path + ", which is already being built; that object is left out");
                return null;
            }
            if (depth >= MaxNesting)
            {
                chain.Report("template " + source + ": templates nest too deep at " + path);
                return null;
            }
            Template? inner = TryLoad(path, out string? problem);
            if (inner is null)
            {
                chain.Report("template " + source + ": " + problem + "; that object is left out");
                return null;
            }
            chain.Paths.Add(path);
            GameObject? innerRoot = Build(inner.Root, parent, inner.Path, built, chain, depth + 1, isRoot, out bool innerActive);
            chain.Paths.RemoveAt(chain.Paths.Count - 1);
            if (innerRoot is null)
                return null;
            obj = innerRoot;
            active = node.Active ?? innerActive;
            if (node.Name is not null)
                obj.Name = node.Name;
        }
        else
        {
            obj = new GameObject(node.Name!, parent);
            if (isRoot)
                obj.SetActive(false);
            active = node.Active ?? true;
        }
        // Children made below take this layer unless they give their own.
        if (node.Layer is int layer)
            obj.Layer = layer;
        Transform t = obj.Transform;
        if (!nested || node.Position is not null)
            t.LocalPosition = node.Position ?? Vector3.Zero;
        if (!nested || node.Rotation is not null)
            t.LocalEulerAngles = node.Rotation ?? Vector3.Zero;
        if (!nested || node.Scale is not null)
            t.LocalScale = node.Scale ?? Vector3.One;
        if (!nested || node.Components.Count > 0)
            built.Add((obj, node, source));
        for (int i = 0; i < node.Children.Count; i++)
        {
            GameObject? child = Build(node.Children[i], t, source, built, chain, depth, isRoot: false, out bool childActive);
            child?.SetActive(childActive);
        }
        return obj;
    }

    private static void AddComponent(GameObject obj, string label, TemplateComponent described, string source)
    {
        if (!kinds.TryGetValue(described.Type, out ComponentKind? kind))
            return;
        Component component;
        try
        {
            component = kind.Factory();
        }
        catch (Exception e)
        {
            Log.Error("template " + source + ": " + label + ": " + described.Type + " cannot be made: " + e.Message);
            return;
        }
        obj.AddComponent(component);
        try
        {
            kind.Binder(component, described.Properties);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
        {
            Log.Error("template " + source + ": " + label + ": " + described.Type + ": " + e.Message);
            // Half set up is worse than missing: the component goes before it ever wakes.
            Scene.DestroyComponentNow(component);
            obj.RemoveComponentEntry(component);
        }
    }

    // Unknown kinds and misspelt properties, reported once per template.
    private static void Check(string source, TemplateNode node, int depth)
    {
        string label = node.Name ?? node.TemplatePath ?? "?";
        foreach (TemplateComponent c in node.Components)
        {
            if (!kinds.TryGetValue(c.Type, out ComponentKind? kind))
            {
                Log.Error("template " + source + ": " + label + ": unknown component type \"" + c.Type + "\"");
                continue;
            }
            if (kind.Known is null)
                continue;
            foreach (string name in c.Properties.Names)
            {
                if (!kind.Known.Contains(name))
                    Log.Error("template " + source + ": " + label + ": " + c.Type + " has no property \"" + name + "\"");
            }
        }
        foreach (TemplateNode child in node.Children)
            Check(source, child, depth);
        if (node.TemplatePath is not null && depth < MaxNesting && ContentCache.TryGet(node.TemplatePath, out Template? inner) && inner is { Checked: false })
        {
            inner.Checked = true;
            Check(inner.Path, inner.Root, depth + 1);
        }
    }

    internal static IAnimatorController? MakeController(string key, Animator animator, TemplateProperties properties)
    {
        if (controllers.TryGetValue(key, out Func<Animator, TemplateProperties, IAnimatorController>? factory))
            return factory(animator, properties);
        throw new FormatException("no animator controller \"" + key + "\"");
    }

    // Each world parses its own templates and knows the kinds registered in it; the built-in kinds
    // are there from the world's first look.
    private static Database Db => database.Value.EnsureBuiltIns();

    private static Dictionary<string, ComponentKind> kinds => Db.Kinds;

    private static Dictionary<string, Func<Animator, TemplateProperties, IAnimatorController>> controllers => Db.Controllers;

    private sealed class Database
    {
        public readonly Dictionary<string, ComponentKind> Kinds = new(StringComparer.OrdinalIgnoreCase);
        public readonly Dictionary<string, Func<Animator, TemplateProperties, IAnimatorController>> Controllers = new(StringComparer.OrdinalIgnoreCase);
        private bool builtIns;

        public Database EnsureBuiltIns()
        {
            if (!builtIns)
            {
                builtIns = true;
                BuiltInComponents.Register();
            }
            return this;
        }
    }

    // The templates being built, outermost first: one met again is a loop.
    private sealed class NestChain(string root, bool report)
    {
        public List<string> Paths { get; } = [root];

        public void Report(string line)
        {
            if (report)
                Log.Error(line);
        }
    }

    private sealed record ComponentKind(Func<Component> Factory, Action<Component, TemplateProperties> Binder, HashSet<string>? Known);
}
