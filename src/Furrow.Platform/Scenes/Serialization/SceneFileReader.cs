/*
 * Turns scene and prefab JSON into detached SceneObject hierarchies. ReadScene and ReadPrefab each
 * make a reader for one document, parse it, then run three passes that must keep their order:
 * BuildObject, CreateComponents, SetValues. The passes share _ids, _objects and _components; the
 * last two hold JsonElements that point into the open document, so it is disposed only after the
 * last pass. Prefab instances are clones of templates from the library, and getting a template may
 * start another reader while this one is halfway. Errors leave as SceneLoadException naming the
 * file and, where known, the object, component and field.
 */
using System.Numerics;
using System.Text.Json;
using Furrow.Platform.Storage;

namespace Furrow.Platform.Scenes.Serialization;

// Scene and prefab files (JSON; comments and trailing commas allowed, duplicate keys rejected).
//
// Scene file, content/scenes/<Name>.json:
//   { "scene": "<Name>" (optional; must match the file name), "objects": [ <object>, ... ] }
// Prefab file, content/prefabs/<Name>.json: a single <object>, the prefab's root.
//
// <object>:
//   "id"        a name for references, unique in the file (no '/', '#' or '@')
//   "name"      default: the prefab's root name for instances, else the id, else "Object"
//   "tag" "layer" (0-31) "active" (true/false)
//   "position"  [x, y, z]   "rotation" [x, y, z] degrees (applied z, x, y) or [x, y, z, w]   "scale" [x, y, z] or s
//   "components" [ { "type": "GrassField", "enabled": true, "Width": 20, "to": "@bottom" }, ... ]
//                "type" is the short class name (the full name where that is ambiguous); every other key is a
//                designer field, by its exact name. Fields named "type", "enabled" or "fields" go in a nested
//                "fields": { ... } object.
//   "children"  [ <object>, ... ]
// A prefab instance is an <object> with "prefab": "<Name>". Its name, tag, layer, active flag and transform
// replace the prefab root's; its "components" and "children" are added to the instance; and:
//   "overrides"      { "GuyController": { "_Health": 100 }, "Body/Hat#MeshRenderer": { "enabled": false } }
//                    component type (on the instance root, or "Child/Path#Type") to field values; the first
//                    component of that type is changed.
//   "childOverrides" { "Body/Hat": { "active": false, "position": [0, 2, 0] } }   object properties by child path.
//
// Field values: numbers, true/false, strings, enum names ("A, B" for flags), vectors and quaternions as
// arrays, colours "#RRGGBB(AA)" or [r, g, b(, a)], layer masks as a number or a list of layers, arrays and
// lists, records as objects of their designer fields, null. References (SceneObject, Transform or component
// fields): "@id", "@id/Child/Path", "@id#Type" (a component of that type, for a field of a base type), or
// "prefab:Name" (the prefab's template, to clone at run time; also with "/Path" and "#Type"). A component
// field gets the first component of the field's type on the referenced object.
//
// Everything is built detached: objects first (so every id is known), then components, then field values
// and overrides; the caller then makes the whole hierarchy live at once, so Awake sees every value.
internal sealed class SceneFileReader
{
    /// <summary>
    /// Rejecting duplicate keys lets TryGetProperty and the property loops agree on one value per
    /// key. A level of "children" costs two levels of depth, the array and the object in it, so
    /// MaxDepth 256 allows somewhat under 128 nested objects.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
        MaxDepth = 256,
    };

    /// <summary>The largest scene or prefab file read; anything longer is not one.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private static readonly string[] ObjectKeys = { "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };
    /// <summary>
    /// Static initialisers run in textual order, so this must stay below ObjectKeys; above it,
    /// ObjectKeys would still be null here and the type would fail to initialise.
    /// </summary>
    private static readonly string[] InstanceKeys = ObjectKeys.Concat(new[] { "prefab", "overrides", "childOverrides" }).ToArray();
    /// <summary>
    /// Keep this in step with the switch in ApplyObjectProperties: a key listed here without a case
    /// there would be accepted and then silently ignored.
    /// </summary>
    private static readonly string[] ChildOverrideKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale" };

    private readonly ContentLibrary _library;
    /// <summary>
    /// The display path, used only to name the file in errors; reading goes through the library's
    /// full paths.
    /// </summary>
    private readonly string _file;
    /// <summary>
    /// Null while reading a scene. It decides how a text fault is located and stops a prefab from
    /// referring to itself.
    /// </summary>
    private readonly string? _prefabName;
    private readonly Dictionary<string, SceneObject> _ids = new(StringComparer.Ordinal);
    private readonly List<(JsonElement Json, SceneObject Obj, bool IsInstance)> _objects = new();
    /// <summary>
    /// Components written in this document's "components" lists, with the JSON their fields are
    /// read from in pass 3. Components cloned from a prefab are not in it; they change only through
    /// "overrides".
    /// </summary>
    private readonly List<(JsonElement Json, Component Component)> _components = new();
    private readonly JsonValueReader _values;

    private SceneFileReader(ContentLibrary library, string file, string? prefabName)
    {
        _library = library;
        _file = file;
        _prefabName = prefabName;
        // The value reader calls back into ResolveReference, which looks in _ids and in component
        // lists. Component fields are therefore read only in pass 3; pass 1 uses this reader just
        // for names, tags, flags and transform values.
        _values = new JsonValueReader(ResolveReference);
    }

    public static SceneFile ReadScene(ContentLibrary library, string name) => ReadScene(library, name, null);

    /// <param name="text">The scene's text, read in place of its file (a scene made at run time); null reads the file.</param>
    public static SceneFile ReadScene(ContentLibrary library, string name, byte[]? text)
    {
        var file = library.DisplayPath("scenes", name);
        var reader = new SceneFileReader(library, file, null);
        // The document stays open until the method returns, because _objects and _components keep
        // JsonElements that read from it. Disposing it before SetValues has finished would make
        // those reads throw.
        using var doc = text is null ? reader.Parse(library.ScenePath(name)) : reader.ParseBytes(text);
        var top = doc.RootElement;
        if (top.ValueKind != JsonValueKind.Object)
        {
            throw reader.Fail(null, null, null, $"a scene file is an object {{ \"scene\": ..., \"objects\": [...] }}, got {JsonValueReader.Describe(top)}");
        }
        foreach (var property in top.EnumerateObject())
        {
            // Without this check a misspelt "objects" would load as a scene with no roots, since a
            // missing "objects" key is allowed below.
            if (property.Name is not ("scene" or "objects"))
            {
                throw reader.Fail(null, null, property.Name, "unknown key (a scene file takes \"scene\" and \"objects\")");
            }
        }
        // The key may be left out, but if present it must equal the name exactly, including case.
        // The kind is tested first because GetString throws on a number or an object.
        if (top.TryGetProperty("scene", out var sceneName) && (sceneName.ValueKind != JsonValueKind.String || sceneName.GetString() != name))
        {
            throw reader.Fail(null, null, "scene", $"the scene is named {JsonValueReader.Describe(sceneName)} but its file is \"{name}\"");
        }
        var roots = new List<SceneObject>();
        if (top.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array)
            {
                throw reader.Fail(null, null, "objects", $"expected an array of objects, got {JsonValueReader.Describe(objects)}");
            }
            var i = 0;
            foreach (var entry in objects.EnumerateArray())
            {
                roots.Add(reader.BuildObject(entry, null, $"objects[{i++}]"));
            }
        }
        reader.CreateComponents();
        reader.SetValues();
        return new SceneFile(name, file, roots);
    }

    /// <param name="onComponentsCreated">Called with the root once its components exist, before field values are
    /// set: other prefabs read meanwhile may then refer to it.</param>
    public static SceneObject ReadPrefab(ContentLibrary library, string name, Action<SceneObject> onComponentsCreated)
    {
        var reader = new SceneFileReader(library, library.DisplayPath("prefabs", name), name);
        using var doc = reader.Parse(library.PrefabPath(name));
        var root = reader.BuildObject(doc.RootElement, null, null);
        reader.CreateComponents();
        // The order matters for prefabs that refer to each other. A reference such as
        // "prefab:Name#Type" searches a component list, so the components must exist before the
        // root is handed out. The fields still hold their initial values here, so the root can be
        // referred to, but a clone taken now would copy those initial values.
        onComponentsCreated(root);
        reader.SetValues();
        return root;
    }

    private JsonDocument Parse(string fullPath)
    {
        // The order of the catch clauses matters: the two not-found exceptions derive from
        // IOException and would get the general message if that clause came first.
        // InvalidDataException does not derive from IOException, so it needs its own clause, which
        // passes its message on.
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(fullPath, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw Fail(null, null, null, "file not found", e);
        }
        catch (InvalidDataException e)
        {
            throw Fail(null, null, null, e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Fail(null, null, null, $"cannot read the file: {e.Message}", e);
        }
        return ParseBytes(bytes);
    }

    private JsonDocument ParseBytes(byte[] bytes)
    {
        // Text handed to ReadScene has not passed through SafeFile.ReadAllBytes, so the size limit
        // is applied here for that case as well.
        if (bytes.LongLength > MaxFileBytes)
        {
            throw Fail(null, null, null, $"the scene is larger than {MaxFileBytes} bytes");
        }
        JsonDocument doc;
        try
        {
            // The byte order mark is removed because JsonDocument does not accept one in a byte
            // buffer. The document goes on reading from the memory it is given, so the bytes must
            // not change while it is open.
            doc = JsonDocument.Parse(SafeFile.WithoutByteOrderMark(bytes), Options);
        }
        catch (JsonException e)
        {
            throw SceneLoadException.Syntax(_file, e);
        }
        // Strings without text would otherwise fail wherever they are first read, with no place named.
        if (JsonText.FindUndecodable(doc.RootElement) is { } fault)
        {
            // The place is worked out before the document is disposed, since finding it walks the
            // JSON tree. Disposal is by hand on the failing paths because the caller's using only
            // takes over once this method has returned.
            var (objectPath, component, field) = TextFaultLocation.Of(doc.RootElement, fault, isScene: _prefabName is null);
            doc.Dispose();
            throw Fail(objectPath, component, field, fault.Problem);
        }
        // What is left: bytes that are not UTF-8 inside a comment.
        if (SafeFile.FindInvalidUtf8(bytes) is { } where)
        {
            doc.Dispose();
            throw new SceneLoadException(_file, null, null, null, $"{where}: the file is not valid UTF-8 text");
        }
        return doc;
    }

    // ---- pass 1: objects, prefab instances, ids ----

    private SceneObject BuildObject(JsonElement json, SceneObject? parent, string? where)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw Fail(parent?.Path, null, where, $"expected an object, got {JsonValueReader.Describe(json)}");
        }
        // The mere presence of "prefab" makes this an instance, even if its value is null or a
        // number. Such a value is then rejected in Instantiate instead of being treated as a plain
        // object with an unknown key.
        var isInstance = json.TryGetProperty("prefab", out var prefabJson);
        // An id of the wrong kind is only noted as null here; RegisterId reports it once the
        // object and its real path exist. A bad name is reported at once, because the name is
        // needed to build the object.
        string? id = null;
        if (json.TryGetProperty("id", out var idJson))
        {
            id = idJson.ValueKind == JsonValueKind.String ? idJson.GetString() : null;
        }
        string? name = null;
        if (json.TryGetProperty("name", out var nameJson))
        {
            name = nameJson.ValueKind == JsonValueKind.String ? nameJson.GetString() : null;
            if (name is null)
            {
                throw Fail(PathOf(parent, id ?? "?"), null, "name", $"expected a string, got {JsonValueReader.Describe(nameJson)}");
            }
        }
        var prefabName = isInstance && prefabJson.ValueKind == JsonValueKind.String ? prefabJson.GetString() : null;
        // A provisional path for errors raised before the object exists. It can differ from the
        // final one: an instance with id "lamp1" and no name is called "lamp1" here, but keeps the
        // prefab root's name once cloned, so the path is read again from the object below.
        var path = PathOf(parent, name ?? id ?? prefabName ?? "Object");

        var allowed = isInstance ? InstanceKeys : ObjectKeys;
        foreach (var property in json.EnumerateObject())
        {
            // Later steps look keys up by name and skip the rest, so a misspelt key would have no
            // effect and give no sign. Checking before the object is made also means that no clone
            // is taken for an entry that is going to fail.
            if (!allowed.Contains(property.Name))
            {
                var hint = property.Name is "overrides" or "childOverrides" ? "only prefab instances take overrides" : $"an object takes: {string.Join(", ", allowed)}";
                throw Fail(path, null, property.Name, $"unknown key ({hint})");
            }
        }

        SceneObject obj;
        if (isInstance)
        {
            obj = Instantiate(prefabJson, parent, path);
            if (name is not null)
            {
                // ApplyObjectProperties sets the name again, but it is needed already here so that
                // the path read next, and errors about the id, show the instance's own name.
                obj.Name = name;
            }
        }
        else
        {
            obj = _library.World.CreateTemplate(name ?? id ?? "Object", parent);
        }
        path = obj.Path;

        // Undefined is what TryGetProperty leaves when the key is absent, so a JSON null still
        // reaches RegisterId and is rejected. Registering before the children are built means that
        // a child repeating its parent's id is the one reported.
        if (idJson.ValueKind != JsonValueKind.Undefined)
        {
            RegisterId(idJson, obj, path);
        }
        ApplyObjectProperties(json, obj, path);

        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw Fail(path, null, "children", $"expected an array of objects, got {JsonValueReader.Describe(children)}");
            }
            var i = 0;
            foreach (var child in children.EnumerateArray())
            {
                BuildObject(child, obj, $"children[{i++}]");
            }
        }
        // Runs after the children loop, so the objects listed under "children" have already been
        // built below the instance when the override paths are looked up.
        if (isInstance && json.TryGetProperty("childOverrides", out var childOverrides))
        {
            ApplyChildOverrides(childOverrides, obj, path);
        }
        // Added after the children, so the list runs from the inside out: A with children B and C
        // gives B, C, A. Later passes follow that order, so an outer instance's overrides are
        // applied after those of instances nested in it and win where both set the same field.
        _objects.Add((json, obj, isInstance));
        return obj;
    }

    private SceneObject Instantiate(JsonElement prefabJson, SceneObject? parent, string path)
    {
        var prefab = prefabJson.ValueKind == JsonValueKind.String ? prefabJson.GetString()! : null;
        if (prefab is null)
        {
            throw Fail(path, null, "prefab", $"expected a prefab name, got {JsonValueReader.Describe(prefabJson)}");
        }
        // Checked before the lookup so that a malformed name is reported with its own reason and
        // not as a prefab that does not exist.
        if (!ContentLibrary.IsValidName(prefab, out var reason))
        {
            throw Fail(path, null, "prefab", reason!);
        }
        if (!_library.HasPrefab(prefab))
        {
            throw Fail(path, null, "prefab", $"no prefab \"{prefab}\" ({_library.DisplayPath("prefabs", prefab)} does not exist)");
        }
        // Null means the prefab is still being read further up the call chain. If A contains B and
        // B contains A, reading A asks for B, reading B asks for A, and the error names the object
        // inside B.
        var template = _library.GetTemplate(prefab, forReference: false)
            ?? throw Fail(path, null, "prefab", $"prefab \"{prefab}\" contains an instance of itself (directly or through other prefabs)");
        // The instance gets its own objects and components, so the names, transforms and overrides
        // applied to it later do not change the template or its other instances.
        var obj = SceneCloner.Clone(template);
        if (parent is not null)
        {
            // Clone returns a root without a parent, so both sides of the link are set here, as
            // SceneCloner does for inner children: Parent on the child and ChildList on the
            // parent.
            obj.Parent = parent;
            parent.ChildList.Add(obj);
        }
        return obj;
    }

    private void RegisterId(JsonElement idJson, SceneObject obj, string path)
    {
        var id = idJson.ValueKind == JsonValueKind.String ? idJson.GetString()! : null;
        if (string.IsNullOrEmpty(id) || id.IndexOfAny(new[] { '/', '#', '@' }) >= 0)
        {
            throw Fail(path, null, "id", $"expected a non-empty string without '/', '#' or '@', got {JsonValueReader.Describe(idJson)}");
        }
        if (_ids.TryGetValue(id, out var first))
        {
            throw Fail(path, null, "id", $"duplicate id \"{id}\" (already used by '{first.Path}')");
        }
        _ids.Add(id, obj);
    }

    /// <summary>
    /// Applies just the properties present, so an absent key leaves the prefab's value on an
    /// instance and the default on a new object. Keys without a case, such as "components", are
    /// passed over; callers must have rejected unknown keys first. A ValueError knows only the
    /// place inside the value, so the object's path is added when it is caught.
    /// </summary>
    private void ApplyObjectProperties(JsonElement json, SceneObject obj, string path)
    {
        foreach (var property in json.EnumerateObject())
        {
            var value = property.Value;
            try
            {
                switch (property.Name)
                {
                    case "name":
                        obj.Name = (string?)_values.Read(value, typeof(string), "name") ?? throw new ValueError("name", "a name cannot be null");
                        break;
                    case "tag":
                        // Null clears the tag, which lets an instance drop the tag it got from its
                        // prefab. A null name is refused instead.
                        obj.Tag = (string?)_values.Read(value, typeof(string), "tag") ?? SceneObject.Untagged;
                        break;
                    case "layer":
                        var layer = (int)JsonValueReader.ReadInteger(value, typeof(int), "layer");
                        obj.Layer = layer is >= 0 and <= 31 ? layer : throw new ValueError("layer", $"expected a layer from 0 to 31, got {layer}");
                        break;
                    case "active":
                        obj.ActiveSelf = (bool)_values.Read(value, typeof(bool), "active")!;
                        break;
                    case "position":
                        obj.Transform.LocalPosition = (Vector3)_values.Read(value, typeof(Vector3), "position")!;
                        break;
                    case "rotation":
                        obj.Transform.LocalRotation = JsonValueReader.ReadRotation(value, "rotation");
                        break;
                    case "scale":
                        // A single number scales all three axes alike: 2 becomes (2, 2, 2).
                        obj.Transform.LocalScale = value.ValueKind == JsonValueKind.Number
                            ? new Vector3((float)_values.Read(value, typeof(float), "scale")!)
                            : (Vector3)_values.Read(value, typeof(Vector3), "scale")!;
                        break;
                }
            }
            catch (ValueError e)
            {
                throw Fail(path, null, e.Path, e.Problem);
            }
        }
    }

    /// <summary>
    /// Entries are applied in file order and each path is looked up when its turn comes. Once an
    /// entry has renamed a child, later entries must use the new name, and so must the "overrides"
    /// paths, which are resolved in pass 3.
    /// </summary>
    private void ApplyChildOverrides(JsonElement json, SceneObject instance, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, null, "childOverrides", $"expected an object of child paths, got {JsonValueReader.Describe(json)}");
        }
        foreach (var entry in json.EnumerateObject())
        {
            var target = instance.Find(entry.Name)
                ?? throw Fail(path, null, $"childOverrides.{entry.Name}", $"the prefab has no child \"{entry.Name}\"");
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                throw Fail(target.Path, null, $"childOverrides.{entry.Name}", $"expected an object, got {JsonValueReader.Describe(entry.Value)}");
            }
            foreach (var property in entry.Value.EnumerateObject())
            {
                if (!ChildOverrideKeys.Contains(property.Name))
                {
                    throw Fail(target.Path, null, property.Name, $"unknown key (a child override takes: {string.Join(", ", ChildOverrideKeys)})");
                }
            }
            ApplyObjectProperties(entry.Value, target, target.Path);
        }
    }

    // ---- pass 2: components ----

    private void CreateComponents()
    {
        foreach (var (json, obj, _) in _objects)
        {
            if (!json.TryGetProperty("components", out var list))
            {
                continue;
            }
            if (list.ValueKind != JsonValueKind.Array)
            {
                throw Fail(obj.Path, null, "components", $"expected an array of components, got {JsonValueReader.Describe(list)}");
            }
            var i = 0;
            foreach (var entry in list.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    throw Fail(obj.Path, null, $"components[{i}]", $"expected a component object, got {JsonValueReader.Describe(entry)}");
                }
                if (!entry.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
                {
                    throw Fail(obj.Path, null, "type", $"components[{i}] needs \"type\": the component's class name");
                }
                var type = ResolveComponentType(typeJson.GetString()!, obj.Path, "type");
                Component component;
                try
                {
                    // Creating the component runs its constructor and field initialisers, which
                    // may throw anything, so the broad catch ties the failure to the object and
                    // type being built.
                    component = (Component)ClonePlan.Of(type).Create();
                }
                catch (Exception e)
                {
                    throw Fail(obj.Path, type.Name, null, $"creating the component failed: {e.GetType().Name}: {e.Message}", e);
                }
                // An instance already received its prefab's components when it was cloned, so
                // those listed here come after them. Lookups that take the first component of a
                // type therefore find the prefab's own before an added one.
                _library.World.AddComponent(obj, component);
                if (entry.TryGetProperty("enabled", out var enabled))
                {
                    component.Enabled = enabled.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw Fail(obj.Path, type.Name, "enabled", $"expected true or false, got {JsonValueReader.Describe(enabled)}"),
                    };
                }
                _components.Add((entry, component));
                i++;
            }
        }
    }

    /// <summary>
    /// Serves both a component's "type" and the keys of "overrides"; the field argument says which
    /// of them to name when the resolver finds no type.
    /// </summary>
    private Type ResolveComponentType(string name, string path, string field)
    {
        var type = ComponentTypes.Resolve(name, out var error);
        return type ?? throw Fail(path, null, field, error!);
    }

    // ---- pass 3: field values, then overrides ----

    private void SetValues()
    {
        // The fields written with the components go first and overrides second, so an override
        // wins even on a component that this document itself adds to the instance.
        foreach (var (json, component) in _components)
        {
            SetFields(component, json, isOverride: false);
        }
        foreach (var (json, obj, isInstance) in _objects)
        {
            if (isInstance && json.TryGetProperty("overrides", out var overrides))
            {
                ApplyOverrides(overrides, obj);
            }
        }
        CheckValues();
    }

    // Every component of the file, its own and those of prefab instances (down to the instance's inner
    // children, which an override may reach), once all values are in.
    private void CheckValues()
    {
        foreach (var (_, obj, isInstance) in _objects)
        {
            // Objects inside a cloned prefab are not in _objects, so an instance is searched to
            // the bottom, while a plain object needs only its own components checked because its
            // written children have entries of their own. Children written below an instance are
            // reached both ways, so CheckDesignerValues must tolerate being called more than once.
            Check(obj, deep: isInstance);
        }
    }

    private void Check(SceneObject obj, bool deep)
    {
        foreach (var component in obj.ComponentList)
        {
            if (component is IDesignerValuesCheck checkable && checkable.CheckDesignerValues() is { } problem)
            {
                throw Fail(obj.Path, component.GetType().Name, problem.Field, problem.Problem);
            }
        }
        if (deep)
        {
            foreach (var child in obj.Children)
            {
                Check(child, deep: true);
            }
        }
    }

    private void ApplyOverrides(JsonElement json, SceneObject instance)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw Fail(instance.Path, null, "overrides", $"expected an object of component types, got {JsonValueReader.Describe(json)}");
        }
        foreach (var entry in json.EnumerateObject())
        {
            var key = entry.Name;
            // "Body/Hat#MeshRenderer" has its '#' at 8, giving path "Body/Hat" and type
            // "MeshRenderer". Without a '#' the index is -1, so the slice from hash + 1 takes the
            // whole key and the target stays the instance root. Searching from the end allows a
            // '#' inside a child's name.
            var hash = key.LastIndexOf('#');
            var target = instance;
            if (hash >= 0)
            {
                var childPath = key[..hash];
                target = instance.Find(childPath)
                    ?? throw Fail(instance.Path, null, $"overrides.{key}", $"the prefab has no child \"{childPath}\"");
            }
            var type = ResolveComponentType(key[(hash + 1)..], target.Path, $"overrides.{key}");
            // Derived types match too, so a key naming a base class picks the first component that
            // derives from it. Its fields are then looked up on the component's actual type.
            var component = target.ComponentList.FirstOrDefault(type.IsInstanceOfType)
                ?? throw Fail(target.Path, null, $"overrides.{key}", $"there is no {type.Name} component to override");
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                throw Fail(target.Path, type.Name, null, $"an override is an object of field values, got {JsonValueReader.Describe(entry.Value)}");
            }
            SetFields(component, entry.Value, isOverride: true);
        }
    }

    private void SetFields(Component component, JsonElement json, bool isOverride)
    {
        var path = component.Owner.Path;
        var typeName = component.GetType().Name;
        // The parser rejects a repeated key only within one JSON object; this set also catches
        // "Width" written both directly and inside "fields". It lasts for one call, so an override
        // may set a field that the component's own entry has already set.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            switch (property.Name)
            {
                case "type":
                    if (isOverride)
                    {
                        throw Fail(path, typeName, "type", "an override names its component in its key; write a field called \"type\" inside \"fields\"");
                    }
                    continue;
                case "enabled":
                    // For a component's own entry CreateComponents has already applied this key,
                    // so only an override acts on it here. Either way it is not passed on as a
                    // designer field.
                    if (isOverride)
                    {
                        component.Enabled = property.Value.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            _ => throw Fail(path, typeName, "enabled", $"expected true or false, got {JsonValueReader.Describe(property.Value)}"),
                        };
                    }
                    continue;
                // The inner keys go straight to SetField and not through this switch, which is how
                // a designer field called "type" or "enabled" can be set.
                case "fields":
                    if (property.Value.ValueKind != JsonValueKind.Object)
                    {
                        throw Fail(path, typeName, "fields", $"expected an object of field values, got {JsonValueReader.Describe(property.Value)}");
                    }
                    foreach (var inner in property.Value.EnumerateObject())
                    {
                        SetField(component, inner, seen, path, typeName);
                    }
                    continue;
                default:
                    SetField(component, property, seen, path, typeName);
                    continue;
            }
        }
    }

    private void SetField(Component component, JsonProperty property, HashSet<string> seen, string path, string typeName)
    {
        if (!seen.Add(property.Name))
        {
            throw Fail(path, typeName, property.Name, "the field is set twice");
        }
        try
        {
            var field = JsonValueReader.FindField(component.GetType(), property.Name, string.Empty);
            // Reading the value can resolve a "prefab:" reference and so load another file. If
            // that load fails, its SceneLoadException passes through the filter below unchanged
            // and names the file with the fault, not this field.
            field.Field.SetValue(component, _values.Read(property.Value, field.Type, property.Name));
        }
        catch (ValueError e)
        {
            throw Fail(path, typeName, e.Path, e.Problem);
        }
        catch (Exception e) when (e is not SceneLoadException)
        {
            // A record's constructor that throws, or a type the engine cannot fill ([Designer] on a readonly field).
            throw Fail(path, typeName, property.Name, $"{e.GetType().Name}: {e.Message}", e);
        }
    }

    // ---- references ----

    private object? ResolveReference(string text, Type fieldType, string fieldPath)
    {
        SceneObject target;
        string body;
        if (text.StartsWith('@'))
        {
            body = text[1..];
            var (head, _, _) = Split(body);
            target = _ids.GetValueOrDefault(head)
                ?? throw new ValueError(fieldPath, $"no object has the id \"{head}\" in this file (reference {text})");
        }
        else if (text.StartsWith("prefab:", StringComparison.Ordinal))
        {
            body = text["prefab:".Length..];
            var (head, _, _) = Split(body);
            if (!ContentLibrary.IsValidName(head, out var reason))
            {
                throw new ValueError(fieldPath, reason!);
            }
            // SceneCloner redirects references within a cloned hierarchy to the copy, so a field
            // meant to hold the template would hold the clone instead. In a scene _prefabName is
            // null and this does not apply.
            if (head == _prefabName)
            {
                throw new ValueError(fieldPath, $"prefab \"{head}\" cannot refer to itself: every clone would refer to its own copy");
            }
            if (!_library.HasPrefab(head))
            {
                throw new ValueError(fieldPath, $"no prefab \"{head}\" ({_library.DisplayPath("prefabs", head)} does not exist)");
            }
            // The field receives the template itself, not a clone. With forReference set, a prefab
            // whose components exist but whose values are still being read can be used, which lets
            // two prefabs refer to each other; null means it has not got that far.
            target = _library.GetTemplate(head, forReference: true)
                ?? throw new ValueError(fieldPath, $"prefab \"{head}\" is still loading (prefabs that contain each other)");
        }
        else
        {
            throw new ValueError(fieldPath, $"expected a reference \"@id\" or \"prefab:Name\", got \"{text}\"");
        }

        var (_, childPath, typeName) = Split(body);
        if (childPath is not null)
        {
            target = target.Find(childPath)
                ?? throw new ValueError(fieldPath, $"'{target.Path}' has no child \"{childPath}\" (reference {text})");
        }
        // These two are answered from the object itself without searching its components, so a
        // "#Type" would have nothing to select and is refused.
        if (fieldType == typeof(SceneObject) || fieldType == typeof(Transform))
        {
            if (typeName is not null)
            {
                throw new ValueError(fieldPath, $"a {fieldType.Name} field takes no \"#{typeName}\" (reference {text})");
            }
            return fieldType == typeof(Transform) ? target.Transform : target;
        }
        var wanted = fieldType;
        if (typeName is not null)
        {
            wanted = ComponentTypes.Resolve(typeName, out var error) ?? throw new ValueError(fieldPath, error!);
            // The named type may narrow the field's type but not leave it: a field of a base class
            // accepts a derived "#Type", which is how a particular one is chosen when the object
            // has several that fit. Without "#Type" the first that fits is taken.
            if (!fieldType.IsAssignableFrom(wanted))
            {
                throw new ValueError(fieldPath, $"{wanted.Name} does not fit a field of type {fieldType.Name} (reference {text})");
            }
        }
        return target.ComponentList.FirstOrDefault(wanted.IsInstanceOfType)
            ?? throw new ValueError(fieldPath, $"'{target.Path}' has no {wanted.Name} component (reference {text})");
    }

    // "id/Child/Path#Type" into its three parts.
    private static (string Head, string? ChildPath, string? TypeName) Split(string body)
    {
        // The type is cut off first, then the rest is split at the first '/' only: "a/B/C#T" gives
        // "a", "B/C" and "T", and plain "a" gives "a" with null for both other parts.
        string? typeName = null;
        var hash = body.IndexOf('#');
        if (hash >= 0)
        {
            typeName = body[(hash + 1)..];
            body = body[..hash];
        }
        var slash = body.IndexOf('/');
        return slash < 0 ? (body, null, typeName) : (body[..slash], body[(slash + 1)..], typeName);
    }

    /// <summary>
    /// Gives the path of an object that does not exist yet: "Lamp" below "Room" is "Room/Lamp", and
    /// a root is just its name.
    /// </summary>
    private static string PathOf(SceneObject? parent, string name) => parent is null ? name : parent.Path + "/" + name;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write the throw themselves and can
    /// use it after ?? or in a switch arm. Pass null for the parts of the place that are not known
    /// or do not apply.
    /// </summary>
    private SceneLoadException Fail(string? objectPath, string? component, string? field, string problem, Exception? inner = null) =>
        new(_file, objectPath, component, field, problem, inner);
}
