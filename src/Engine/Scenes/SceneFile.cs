using System.Numerics;
using System.Reflection;
using System.Xml;
using System.Xml.Linq;

namespace Engine;

/// <summary>A scene file that cannot be read: names the file and the line.</summary>
public sealed class SceneFileException(string message) : Exception(message);

/// <summary>
/// Builds objects from a scene file: nested &lt;object&gt; elements whose other child elements are
/// components by type name, with attributes setting their fields. "@path" refers to another object
/// ("@?path": one that may be missing, leaving the field empty).
/// A &lt;template name="T"&gt; at the top of a file (or of a file it includes) is a shared object body;
/// &lt;object template="T"&gt; starts from it, its own attributes and components overriding the template's,
/// and "{name}" in the template's values stands for the object's name. Templates may build on templates.
/// </summary>
public static class SceneFile
{
    // The map and how many assemblies it was made from, published as one object (a pair of fields could be read
    // half-written): it may be made on a worker thread.
    private sealed record TypeMap(Dictionary<string, List<Type>> Map, int Assemblies);
    private static volatile TypeMap? componentTypes;
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Builds a scene from the resource "Scenes/" + name, if there is one.</summary>
    public static void BuildDefault(Scene scene, SceneEntry entry)
    {
        var path = "Scenes/" + entry.Name;
        if (!Resources.Exists(path)) { Debug.LogWarning($"Scene {entry.Name} has no scene file {path}"); return; }
        Load(path, null);
    }

    /// <summary>Reads a scene file resource and builds its objects under a parent (or at the root).</summary>
    public static List<GameObject> Load(string resourcePath, RectTransform? parent)
    {
        var asset = Resources.Load<TextAsset>(resourcePath) ?? throw new SceneFileException($"{resourcePath}: no such scene file");
        return LoadText(asset.text, resourcePath, parent);
    }

    /// <summary>Builds objects from scene-file text; the path names the file in errors.</summary>
    public static List<GameObject> LoadText(string xml, string path, RectTransform? parent)
    {
        XDocument doc;
        try { doc = DataText.ParseXml(xml, LoadOptions.SetLineInfo); }
        catch (XmlException e) { throw new SceneFileException($"{path}({e.LineNumber}): {e.Message}"); }
        var ctx = new BuildContext(path);
        var made = new List<GameObject>();
        using (Runtime.Current.Lifecycle.Suspend())
        {
            try
            {
                CollectTemplates(doc.Root!, ctx, new HashSet<string> { path });
                BuildChildren(doc.Root!, parent, ctx, made, new HashSet<string> { path }, 0);
                foreach (var fix in ctx.Fixups) fix();
            }
            catch (SceneFileException)
            {
                // No half-built objects stay behind; they never woke, so they go without calls.
                foreach (var go in ctx.All)
                    if (!go.IsDestroyed && (go.transform.parent is null || !ctx.All.Contains(go.transform.parent.gameObject)))
                        Runtime.Current.Lifecycle.DestroyObject(go, quiet: true);
                throw;
            }
        }
        if (parent is not null && parent.gameObject.activeInHierarchy)
            foreach (var go in made) if (go.activeInHierarchy) Runtime.Current.Lifecycle.Activate(go);
        return made;
    }

    private sealed class BuildContext(string path)
    {
        public string Path = path;
        public readonly List<Action> Fixups = new();
        public readonly List<GameObject> All = new();
        // Shared by a file and the files it includes.
        public Dictionary<string, (XElement el, string path)> Templates = new();
        public Dictionary<string, XDocument> Parsed = new();
        // Where an element made from a template came from, for error messages.
        public Dictionary<XElement, (string path, int line)> Origins = new(ReferenceEqualityComparer.Instance);

        public BuildContext Sub(string inc) => new(inc) { Templates = Templates, Parsed = Parsed, Origins = Origins };
    }

    private static XDocument ParseInclude(BuildContext ctx, XElement el, string inc)
    {
        if (ctx.Parsed.TryGetValue(inc, out var known)) return known;
        var asset = Resources.Load<TextAsset>(inc) ?? throw Error(ctx, el, $"no scene file {inc} to include");
        XDocument d;
        try { d = DataText.ParseXml(asset.text, LoadOptions.SetLineInfo); }
        catch (XmlException e) { throw new SceneFileException($"{inc}({e.LineNumber}): {e.Message}"); }
        ctx.Parsed[inc] = d;
        return d;
    }

    // Templates are known before any object is built, so a file may use a template its later include defines.
    private static void CollectTemplates(XElement root, BuildContext ctx, HashSet<string> including)
    {
        foreach (var el in root.Elements())
        {
            if (el.Name.LocalName == "template")
            {
                var name = Attr(el, "name") ?? throw Error(ctx, el, "template needs a name");
                if (ctx.Templates.TryGetValue(name, out var other))
                    throw Error(ctx, el, $"template '{name}' is defined twice (also in {other.path})");
                ctx.Templates[name] = (el, ctx.Path);
            }
            else if (el.Name.LocalName == "include") CollectInclude(el, ctx, including);
            // An include inside an object brings its templates too.
            else if (el.Name.LocalName == "object") CollectIncludes(el, ctx, including);
        }
    }

    private static void CollectIncludes(XElement obj, BuildContext ctx, HashSet<string> including)
    {
        foreach (var el in obj.Elements())
        {
            if (el.Name.LocalName == "include") CollectInclude(el, ctx, including);
            else if (el.Name.LocalName == "object") CollectIncludes(el, ctx, including);
        }
    }

    private static void CollectInclude(XElement el, BuildContext ctx, HashSet<string> including)
    {
        var inc = Attr(el, "path") ?? throw Error(ctx, el, "include needs a path");
        if (including.Contains(inc)) throw Error(ctx, el, $"include of {inc} runs in a circle");
        if (including.Count > DataText.MaxDepth) throw Error(ctx, el, $"includes are nested deeper than {DataText.MaxDepth} levels");
        CollectTemplates(ParseInclude(ctx, el, inc).Root!, ctx.Sub(inc), new HashSet<string>(including) { inc });
    }

    /// <summary>The object element with its template chain applied; the element itself when it names none.</summary>
    private static XElement Expand(XElement el, BuildContext ctx, string path, List<string> chain)
    {
        var name = Attr(el, "template");
        if (name is null) return el;
        if (!ctx.Templates.TryGetValue(name, out var def)) throw Error(ctx, el, $"no template '{name}'");
        if (chain.Contains(name)) throw Error(ctx, el, $"template '{name}' builds on itself");
        if (chain.Count >= DataText.MaxDepth) throw Error(ctx, el, $"templates build on each other deeper than {DataText.MaxDepth} levels");
        chain.Add(name);
        var body = Expand(def.el, ctx, def.path, chain);
        if (ReferenceEquals(body, def.el)) body = Copy(def.el, ctx, def.path);
        var merged = Merge(body, el, ctx, path);
        if (el.Name.LocalName == "object")
        {
            var own = Attr(el, "name") ?? "GameObject";
            foreach (var a in merged.DescendantsAndSelf().SelectMany(e => e.Attributes()))
                if (a.Value.Contains("{name}")) a.Value = a.Value.Replace("{name}", own);
        }
        return merged;
    }

    private static XElement Copy(XElement src, BuildContext ctx, string path)
    {
        var copy = new XElement(src.Name, src.Attributes().Select(a => new XAttribute(a)));
        ctx.Origins[copy] = Origin(ctx, src, path);
        foreach (var child in src.Elements()) copy.Add(Copy(child, ctx, path));
        return copy;
    }

    private static (string path, int line) Origin(BuildContext ctx, XElement src, string path)
        => ctx.Origins.TryGetValue(src, out var o) ? o : (path, ((IXmlLineInfo)src).HasLineInfo() ? ((IXmlLineInfo)src).LineNumber : 0);

    // The over element's attributes win; each of its components merges into the body's first unmerged one of that type.
    private static XElement Merge(XElement body, XElement over, BuildContext ctx, string path)
    {
        var result = new XElement(over.Name);
        ctx.Origins[result] = Origin(ctx, over, path);
        foreach (var a in body.Attributes())
            if (a.Name.LocalName is not ("name" or "template")) result.SetAttributeValue(a.Name, a.Value);
        foreach (var a in over.Attributes())
            if (a.Name.LocalName != "template") result.SetAttributeValue(a.Name, a.Value);
        var open = body.Elements().ToList();
        foreach (var child in open)
        {
            // Moved, not cloned: a clone would lose where the element came from.
            child.Remove();
            result.Add(child);
        }
        foreach (var child in over.Elements())
        {
            var kind = child.Name.LocalName;
            var same = kind is "object" or "include" ? null : open.FirstOrDefault(e => e.Name == child.Name);
            if (same is null) { result.Add(Copy(child, ctx, path)); continue; }
            // Each template component takes one override; a second of the type is a component of its own.
            open.Remove(same);
            MergeValues(same, child, ctx, path);
        }
        return result;
    }

    // A component's attributes, and the records inside it (by element name), take the override's values.
    private static void MergeValues(XElement into, XElement over, BuildContext ctx, string path)
    {
        foreach (var a in over.Attributes()) into.SetAttributeValue(a.Name, a.Value);
        foreach (var record in over.Elements())
        {
            if (into.Element(record.Name) is { } same) MergeValues(same, record, ctx, path);
            else into.Add(Copy(record, ctx, path));
        }
    }

    private static void BuildChildren(XElement container, RectTransform? parent, BuildContext ctx, List<GameObject> made, HashSet<string> including, int depth)
    {
        // Includes nest objects across files, so the depth is counted over all of them, not per file.
        if (depth > DataText.MaxDepth) throw Error(ctx, container, $"objects are nested deeper than {DataText.MaxDepth} levels");
        foreach (var el in container.Elements())
        {
            if (el.Name.LocalName == "object") made.Add(BuildObject(el, parent, ctx, including, depth));
            else if (el.Name.LocalName == "template" && container.Parent is null) continue;
            else if (el.Name.LocalName == "include")
            {
                var inc = Attr(el, "path") ?? throw Error(ctx, el, "include needs a path");
                if (including.Contains(inc)) throw Error(ctx, el, $"include of {inc} runs in a circle");
                var d = ParseInclude(ctx, el, inc);
                var sub = ctx.Sub(inc);
                var subMade = new List<GameObject>();
                try { BuildChildren(d.Root!, parent, sub, subMade, new HashSet<string>(including) { inc }, depth + 1); }
                finally
                {
                    ctx.Fixups.AddRange(sub.Fixups);
                    ctx.All.AddRange(sub.All);
                    made.AddRange(subMade);
                }
            }
            else if (container.Name.LocalName != "object")
                throw Error(ctx, el, $"'{el.Name.LocalName}' is not an object or include");
        }
    }

    private static GameObject BuildObject(XElement el, RectTransform? parent, BuildContext ctx, HashSet<string> including, int depth)
    {
        el = Expand(el, ctx, ctx.Path, new List<string>());
        var go = new GameObject(Attr(el, "name") ?? "GameObject", parent);
        ctx.All.Add(go);
        foreach (var a in el.Attributes())
        {
            switch (a.Name.LocalName)
            {
                case "name": break;
                case "active": go.SetActiveRaw(ParseValue<bool>(ctx, el, a.Value, "active")); break;
                case "tag": go.tag = a.Value; break;
                case "layer": go.layer = ParseValue<int>(ctx, el, a.Value, "layer"); break;
                default: throw Error(ctx, el, $"object has no attribute '{a.Name.LocalName}'");
            }
        }
        foreach (var child in el.Elements())
        {
            var kind = child.Name.LocalName;
            if (kind == "object") continue;
            if (kind == "include") continue;
            if (kind == "rect") { ApplyRect(go.transform, child, ctx); continue; }
            var type = FindType(kind) ?? throw Error(ctx, child, $"unknown component type '{kind}'");
            Component comp;
            try { comp = go.AddComponent(type); }
            catch (ArgumentException e) { throw Error(ctx, child, e.Message); }
            foreach (var a in child.Attributes()) SetMember(comp, a, ctx, child);
            foreach (var record in child.Elements()) SetRecord(comp, record, ctx);
        }
        BuildChildren(el, go.transform, ctx, new List<GameObject>(), including, depth + 1);
        return go;
    }

    private static void ApplyRect(RectTransform t, XElement el, BuildContext ctx)
    {
        foreach (var a in el.Attributes())
        {
            var v = a.Value;
            switch (a.Name.LocalName)
            {
                case "anchorMin": t.anchorMin = ParseValue<Vector2>(ctx, el, v, "anchorMin"); break;
                case "anchorMax": t.anchorMax = ParseValue<Vector2>(ctx, el, v, "anchorMax"); break;
                case "anchors":
                    var f = ParseValue<Vector4>(ctx, el, v, "anchors");
                    t.anchorMin = new Vector2(f.X, f.Y); t.anchorMax = new Vector2(f.Z, f.W); break;
                case "stretch": if (ParseValue<bool>(ctx, el, v, "stretch")) t.StretchToParent(); break;
                case "pivot": t.pivot = ParseValue<Vector2>(ctx, el, v, "pivot"); break;
                case "pos": t.anchoredPosition = ParseValue<Vector2>(ctx, el, v, "pos"); break;
                case "size": t.sizeDelta = ParseValue<Vector2>(ctx, el, v, "size"); break;
                case "scale":
                    var parts = v.Split(',').Length;
                    t.localScale = parts == 1 ? new Vector3(ParseValue<float>(ctx, el, v, "scale"), ParseValue<float>(ctx, el, v, "scale"), 1)
                        : parts == 2 ? new Vector3(ParseValue<Vector2>(ctx, el, v, "scale"), 1) : ParseValue<Vector3>(ctx, el, v, "scale");
                    break;
                case "rotation": t.localEulerAngles = new Vector3(0, 0, ParseValue<float>(ctx, el, v, "rotation")); break;
                case "offsetMin": t.offsetMin = ParseValue<Vector2>(ctx, el, v, "offsetMin"); break;
                case "offsetMax": t.offsetMax = ParseValue<Vector2>(ctx, el, v, "offsetMax"); break;
                default: throw Error(ctx, el, $"rect has no attribute '{a.Name.LocalName}'");
            }
        }
    }

    private static void SetMember(Component comp, XAttribute a, BuildContext ctx, XElement el)
    {
        var name = a.Name.LocalName;
        var type = comp.GetType();
        if (name == "enabled") { comp.SetEnabledRaw(ParseValue<bool>(ctx, el, a.Value, name)); return; }
        var (field, prop) = FindMember(type, name);
        if (field is null && prop is null) throw Error(ctx, el, $"'{type.Name}' has no field or property '{name}'");
        var memberType = field?.FieldType ?? prop!.PropertyType;
        object? Get() => field is not null ? field.GetValue(comp) : prop!.GetValue(comp);
        void Set(object? v) { if (field is not null) field.SetValue(comp, v); else prop!.SetValue(comp, v); }

        var text = a.Value;
        if (IsEventType(memberType))
        {
            var ev = Get() ?? Activator.CreateInstance(memberType)!;
            Set(ev);
            foreach (var call in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var parts = call.Split(':');
                if (parts.Length < 2 || !parts[0].StartsWith('@')) throw Error(ctx, el, $"event call '{call}' must read @target:Method[:argument]");
                var targetPath = parts[0][1..];
                var method = parts[1];
                var arg = parts.Length > 2 ? string.Join(':', parts[2..]) : null;
                ctx.Fixups.Add(() =>
                {
                    var target = Resolve(ctx, comp.gameObject, targetPath) ?? throw Error(ctx, el, $"no object '{targetPath}' for {name}");
                    var c = target.Components.FirstOrDefault(x => x.GetType().GetMethods(Members).Any(m => m.Name == method))
                            ?? throw Error(ctx, el, $"no component on '{targetPath}' has a method '{method}'");
                    if (ev is UIEvent u) u.AddPersistent(c, method, arg);
                    else memberType.GetMethod("AddPersistent")!.Invoke(ev, new object[] { c, method });
                });
            }
            return;
        }
        if (text.StartsWith('@') && IsReferenceType(memberType))
        {
            ctx.Fixups.Add(() => Set(ResolveReference(ctx, el, comp.gameObject, text, memberType, name)));
            return;
        }
        try { Set(ValueParser.Parse(text, memberType)); }
        catch (MissingResourceException e) { if (MissingResource(ctx, el, name, e) is { } partial) Set(partial); }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            throw Error(ctx, el, $"cannot read '{text}' as {memberType.Name} for '{name}': {e.Message}");
        }
    }

    // A missing picture or sound costs the object that one member, not the whole scene: logged, and what
    // could be read (a list without the missing ones) is answered, else null.
    private static object? MissingResource(BuildContext ctx, XElement el, string member, MissingResourceException e)
    {
        var (file, line) = Where(ctx, el);
        Runtime.Current.Log.Error("In: " + file + " error: line " + line + ": " + e.Message + " for '" + member + "'");
        return e.Partial;
    }

    private static (FieldInfo? field, PropertyInfo? prop) FindMember(Type type, string name)
    {
        FieldInfo? field = null;
        PropertyInfo? prop = null;
        for (var t = type; t is not null && field is null && prop is null; t = t.BaseType)
        {
            field = t.GetField(name, Members | BindingFlags.DeclaredOnly);
            if (field is null) prop = t.GetProperty(name, Members | BindingFlags.DeclaredOnly);
            if (prop is not null && !prop.CanWrite && !IsEventType(prop.PropertyType)) prop = null;
        }
        return (field, prop);
    }

    /// <summary>
    /// An element inside a component's element sets a member that holds a plain record of values (a settings
    /// class or struct): its attributes set the record's fields, its child elements nested records.
    /// </summary>
    private static void SetRecord(object owner, XElement el, BuildContext ctx)
    {
        var name = el.Name.LocalName;
        var (field, prop) = FindMember(owner.GetType(), name);
        if (field is null && prop is null) throw Error(ctx, el, $"'{owner.GetType().Name}' has no field or property '{name}'");
        var type = field?.FieldType ?? prop!.PropertyType;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || typeof(EngineObject).IsAssignableFrom(type) || IsEventType(type)
            || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null))
            throw Error(ctx, el, $"'{name}' of '{owner.GetType().Name}' is not a record of values; set it as an attribute");
        var record = (field is not null ? field.GetValue(owner) : prop!.GetValue(owner)) ?? Activator.CreateInstance(type)!;
        foreach (var a in el.Attributes())
        {
            var (f, p) = FindMember(type, a.Name.LocalName);
            if (f is null && p is null) throw Error(ctx, el, $"'{type.Name}' has no field or property '{a.Name.LocalName}'");
            var memberType = f?.FieldType ?? p!.PropertyType;
            object? value;
            try { value = ValueParser.Parse(a.Value, memberType); }
            catch (MissingResourceException e) { value = MissingResource(ctx, el, a.Name.LocalName, e); }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                throw Error(ctx, el, $"cannot read '{a.Value}' as {memberType.Name} for '{a.Name.LocalName}': {e.Message}");
            }
            if (f is not null) f.SetValue(record, value);
            else p!.SetValue(record, value);
        }
        foreach (var inner in el.Elements()) SetRecord(record, inner, ctx);
        if (field is not null) field.SetValue(owner, record);
        else prop!.SetValue(owner, record);
    }

    private static bool IsEventType(Type t) => typeof(UIEvent).IsAssignableFrom(t) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UIEvent<>));

    private static bool IsReferenceType(Type t)
        => typeof(EngineObject).IsAssignableFrom(t) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && typeof(EngineObject).IsAssignableFrom(t.GetGenericArguments()[0]))
           || (t.IsArray && typeof(EngineObject).IsAssignableFrom(t.GetElementType()));

    private static object? ResolveReference(BuildContext ctx, XElement el, GameObject self, string text, Type type, string member)
    {
        if (type.IsArray || type.IsGenericType)
        {
            var elem = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
                .Select(s => ResolveReference(ctx, el, self, s, elem, member)).Where(o => o is not null).ToList();
            if (type.IsArray)
            {
                var arr = Array.CreateInstance(elem, items.Count);
                for (var i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
                return arr;
            }
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            foreach (var i in items) list.Add(i);
            return list;
        }
        var path = text.TrimStart('@');
        // "@?name": a part that only some scenes have; absent, the field stays empty.
        var optional = path.StartsWith('?');
        if (optional) path = path[1..];
        var found = Resolve(ctx, self, path);
        if (found is null && optional) return null;
        var go = found ?? throw Error(ctx, el, $"no object '{path}' for '{member}'");
        if (type == typeof(GameObject)) return go;
        if (type == typeof(RectTransform)) return go.transform;
        return go.GetComponent(type) ?? throw Error(ctx, el, $"object '{path}' has no {type.Name} for '{member}'");
    }

    /// <summary>"." is the object itself; "a/b" from a root of this file, else the first object named so.</summary>
    private static GameObject? Resolve(BuildContext ctx, GameObject self, string path)
    {
        if (path is "." or "") return self;
        if (path.StartsWith("./")) return self.transform.Find(path[2..])?.gameObject;
        var first = path.Split('/')[0];
        var rest = path.Contains('/') ? path[(path.IndexOf('/') + 1)..] : "";
        foreach (var go in ctx.All.Where(g => g.name == first))
        {
            var t = rest.Length == 0 ? go.transform : go.transform.Find(rest);
            if (t is not null) return t.gameObject;
        }
        return Runtime.Current.AllObjects(false).FirstOrDefault(g => g.name == first) is { } outside
            ? (rest.Length == 0 ? outside : outside.transform.Find(rest)?.gameObject)
            : null;
    }

    private static T ParseValue<T>(BuildContext ctx, XElement el, string text, string what)
    {
        try { return (T)ValueParser.Parse(text, typeof(T))!; }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            throw Error(ctx, el, $"cannot read '{text}' for '{what}': {e.Message}");
        }
    }

    private static string? Attr(XElement el, string name) => el.Attribute(name)?.Value;

    private static SceneFileException Error(BuildContext ctx, XElement el, string message)
    {
        var (path, line) = Where(ctx, el);
        return new SceneFileException($"{path}({line}): {message}");
    }

    private static (string path, int line) Where(BuildContext ctx, XElement el)
        => ctx.Origins.TryGetValue(el, out var o) ? o : (ctx.Path, ((IXmlLineInfo)el).HasLineInfo() ? ((IXmlLineInfo)el).LineNumber : 0);

    /// <summary>A component type by its class name, from every loaded assembly that can hold components.</summary>
    public static Type? FindType(string name)
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        var known = componentTypes;
        // An assembly loaded after the last look-up may hold it: the map is made again only then.
        if (known is null || assemblies.Length != known.Assemblies)
        {
            var map = new Dictionary<string, List<Type>>();
            foreach (var asm in assemblies)
            {
                if (!MayHoldComponents(asm)) continue;
                foreach (var t in SafeTypes(asm))
                    if (t is { IsAbstract: false } && typeof(Component).IsAssignableFrom(t))
                    {
                        if (!map.TryGetValue(t.Name, out var l)) map[t.Name] = l = new List<Type>();
                        l.Add(t);
                    }
            }
            known = new TypeMap(map, assemblies.Length);
            componentTypes = known;
        }
        return known.Map.TryGetValue(name, out var list) ? list[0] : null;
    }

    /// <summary>Makes the component type map ahead (on any thread), so the first scene file does not wait for it.</summary>
    public static void FindTypesAhead() => FindType("");

    // Components derive from the engine's: only the engine and assemblies that reference it can hold one, so
    // the framework's thousands of types are never walked (that walk was most of the first scene file's cost).
    private static bool MayHoldComponents(Assembly asm)
    {
        var engine = typeof(Component).Assembly;
        if (asm == engine) return true;
        if (asm.IsDynamic) return false;
        var engineName = engine.GetName().Name;
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == engineName) return true;
        return false;
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }
}
