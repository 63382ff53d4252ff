/*
 * Converts parsed JSON into boxed .NET values ready to be stored in designer fields by reflection.
 * Read is the centre: it picks a branch from the type's shape, and the array, list and record
 * readers call back into it for their elements and fields, so nesting in the file becomes
 * recursion here. The path grows with that recursion, as in "Waves[2].Count", and ends up in the
 * ValueError, so a message points at the exact value. The only state a reader holds is its
 * reference resolver; the static helpers work without one. Unusable input is reported by throwing,
 * not by substituting a default.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Furrow.Platform.Scenes.Serialization;

/// <summary>
/// Turns a JSON value into a value of a field's declared type: numbers, booleans, strings, enums by name,
/// vectors and quaternions as arrays, colours, layer masks, arrays and lists, nested records (JSON objects
/// of their designer fields) and references (handed to the resolver). Throws <see cref="ValueError"/>.
/// </summary>
internal sealed class JsonValueReader
{
    /// <summary>
    /// Called for non-null reference strings only; Read deals with JSON null and other kinds before
    /// it gets here. The result is returned to the caller unchecked, so it must be assignable to
    /// the field type that was passed in.
    /// </summary>
    private readonly Func<string, Type, string, object?> _resolveReference;

    /// <param name="resolveReference">(text, field type, field path) to the referenced object, component or transform.</param>
    public JsonValueReader(Func<string, Type, string, object?> resolveReference)
    {
        _resolveReference = resolveReference;
    }

    /// <summary>The value as a message shows it: its text when short, else what kind of value it is.</summary>
    public static string Describe(JsonElement json)
    {
        // Uses the raw JSON text, so strings keep their quotes and escapes in messages. The cut to
        // 37 characters plus "..." makes 40 in all. It cannot run past the end: a JSON scalar
        // holds no raw line break, so one that is not short must be longer than 40 characters.
        var raw = json.GetRawText();
        var isShort = raw.Length <= 40 && raw.IndexOfAny(new[] { '\n', '\r' }) < 0;
        return json.ValueKind switch
        {
            JsonValueKind.Object => isShort ? raw : "an object",
            JsonValueKind.Array => isShort ? raw : "an array",
            _ => isShort ? raw : raw[..37] + "...",
        };
    }

    /// <summary>
    /// Gets a value by the declared type, not by what the JSON looks like. Null is accepted for
    /// nullables, references, arrays, lists, class records and strings; other types, struct records
    /// among them, reject it with a ValueError from their own reader. The result may be a boxed
    /// struct, which reflection unboxes when it is stored.
    /// </summary>
    public object? Read(JsonElement json, Type type, string path)
    {
        // Nullable is peeled off first so the shape lookup sees the inner type. For an int? field,
        // null gives null and 5 is read as a plain int; a boxed int can be stored in an int? field
        // as it is.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return json.ValueKind == JsonValueKind.Null ? null : Read(json, underlying, path);
        }
        var shape = TypeShape.Of(type);
        switch (shape.Shape)
        {
            case ValueShape.Plain:
                return ReadPlain(json, type, path);
            case ValueShape.ObjectReference:
            case ValueShape.ComponentReference:
            case ValueShape.TransformReference:
                if (json.ValueKind == JsonValueKind.Null)
                {
                    return null;
                }
                if (json.ValueKind != JsonValueKind.String)
                {
                    throw new ValueError(path, $"expected a reference such as \"@id\", got {Describe(json)}");
                }
                return _resolveReference(json.GetString()!, type, path);
            case ValueShape.Array:
                return json.ValueKind == JsonValueKind.Null ? null : ReadArray(json, shape.Element!.Type, path);
            case ValueShape.List:
                return json.ValueKind == JsonValueKind.Null ? null : ReadList(json, type, shape.Element!.Type, path);
            case ValueShape.Record:
                if (json.ValueKind == JsonValueKind.Null)
                {
                    return null;
                }
                return ReadRecord(json, type, path);
            case ValueShape.ValueRecord:
                return ReadRecord(json, type, path);
            default:
                // Shared values land here too: ClonePlan copies them from one instance to another,
                // but they have no form in a scene file.
                throw new ValueError(path, $"a field of type {TypeShape.DisplayName(type)} cannot be set from a scene file");
        }
    }

    /// <summary>Sets the designer fields named in <paramref name="json"/> on <paramref name="target"/> (a record or a boxed struct).</summary>
    public void ReadFields(object target, JsonElement json, string prefix)
    {
        // Fields the JSON does not name keep what the target already holds, such as an
        // initialiser's value. Properties are applied in file order, so a repeated name leaves the
        // last value. An error part way through leaves the earlier fields set. The prefix is
        // joined to the name as it stands, so it must bring its own trailing dot.
        foreach (var property in json.EnumerateObject())
        {
            var field = FindField(target.GetType(), property.Name, prefix);
            field.Field.SetValue(target, Read(property.Value, field.Type, prefix + property.Name));
        }
    }

    /// <summary>The designer field <paramref name="name"/> of <paramref name="type"/>, or a clear error.</summary>
    public static DesignerField FindField(Type type, string name, string prefix)
    {
        var set = DesignerFieldSet.Of(type);
        var field = set.Find(name);
        if (field is not null)
        {
            return field;
        }
        // From here on the lookup has failed, and the rest only chooses the most helpful message:
        // a field that exists but is closed to files, then a name differing in case or leading
        // underscores, then the list of valid names.
        var typeName = TypeShape.DisplayName(type);
        if (FindAnyField(type, name) is { } hidden)
        {
            var why = hidden.IsInitOnly ? "it is readonly" : hidden.IsPublic ? "it is marked [NotDesigner]" : "it is not public; mark it [Designer]";
            throw new ValueError(prefix + name, $"{typeName}.{name} is not a designer field ({why})");
        }
        // Engine fields were renamed to PascalCase ("isTrigger" is "IsTrigger"): name the field a file means.
        var meant = set.Names.FirstOrDefault(n => string.Equals(n, name.TrimStart('_'), StringComparison.OrdinalIgnoreCase));
        if (meant is not null)
        {
            throw new ValueError(prefix + name, $"{typeName} has no designer field '{name}': it is named '{meant}' (tools/rename-engine-fields.py rewrites a file to the new names)");
        }
        var names = string.Join(", ", set.Names);
        throw new ValueError(prefix + name, $"{typeName} has no designer field '{name}' (its fields: {(names.Length == 0 ? "none" : names)})");
    }

    /// <summary>
    /// Walks up one class at a time with DeclaredOnly because reflection on a derived type does not
    /// return private fields of its base classes. The most derived match wins.
    /// </summary>
    private static FieldInfo? FindAnyField(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null)
            {
                return f;
            }
        }
        return null;
    }

    private object ReadRecord(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw new ValueError(path, $"expected an object of {TypeShape.DisplayName(type)} fields, got {Describe(json)}");
        }
        // Structs are filled in their box; classes are created with their field initialisers.
        var target = type.IsValueType ? Activator.CreateInstance(type)! : ClonePlan.Of(type).Create();
        // Writing through reflection changes the struct inside its box, so target must stay typed
        // as object until all fields are set; unboxing it earlier would fill a copy.
        ReadFields(target, json, path + ".");
        return target;
    }

    private Array ReadArray(JsonElement json, Type elementType, string path)
    {
        // Must come before GetArrayLength, which throws InvalidOperationException on anything but
        // an array and would lose the path.
        ExpectArray(json, path);
        var array = Array.CreateInstance(elementType, json.GetArrayLength());
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            array.SetValue(Read(item, elementType, $"{path}[{i}]"), i);
            i++;
        }
        return array;
    }

    private object ReadList(JsonElement json, Type listType, Type elementType, string path)
    {
        ExpectArray(json, path);
        // The length passed to the constructor is only a capacity: the list starts empty and is
        // filled with Add, not by index. The type therefore needs an int constructor and the
        // non-generic IList, both of which List<T> has.
        var list = (IList)Activator.CreateInstance(listType, json.GetArrayLength())!;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            list.Add(Read(item, elementType, $"{path}[{i}]"));
            i++;
        }
        return list;
    }

    private static void ExpectArray(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw new ValueError(path, $"expected an array, got {Describe(json)}");
        }
    }

    private object? ReadPlain(JsonElement json, Type type, string path)
    {
        // Has to precede the type code switch, because GetTypeCode reports an enum's underlying
        // integer type and the enum would then be read as a number.
        if (type.IsEnum)
        {
            return ReadEnum(json, type, path);
        }
        // Type codes without a case, such as Object for the vector structs, fall out of the switch
        // to the type comparisons below it.
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                return json.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw new ValueError(path, $"expected true or false, got {Describe(json)}"),
                };
            case TypeCode.String:
                return json.ValueKind switch
                {
                    JsonValueKind.String => json.GetString(),
                    JsonValueKind.Null => null,
                    _ => throw new ValueError(path, $"expected a string, got {Describe(json)}"),
                };
            case TypeCode.Char:
                // Anything but a string becomes empty text, so the one length test rejects it as
                // well. Length counts UTF-16 units, so an emoji stored as a surrogate pair has
                // length 2 and is refused.
                var s = json.ValueKind == JsonValueKind.String ? json.GetString()! : string.Empty;
                return s.Length == 1 ? s[0] : throw new ValueError(path, $"expected a one-character string, got {Describe(json)}");
            case TypeCode.SByte:
            case TypeCode.Byte:
            case TypeCode.Int16:
            case TypeCode.UInt16:
            case TypeCode.Int32:
            case TypeCode.UInt32:
            case TypeCode.Int64:
                return ReadInteger(json, type, path);
            // Kept apart from ReadInteger, which goes through long and so could not take values
            // above 9223372036854775807.
            case TypeCode.UInt64:
                return json.ValueKind == JsonValueKind.Number && json.TryGetUInt64(out var u)
                    ? u
                    : throw new ValueError(path, $"expected a whole number from 0 to {ulong.MaxValue}, got {Describe(json)}");
            case TypeCode.Single:
                // The cast turns a double beyond float's range into infinity instead of throwing:
                // 1e39 is a valid double but is rejected here.
                var f = (float)ReadNumber(json, path);
                return float.IsFinite(f) ? f : throw new ValueError(path, $"{Describe(json)} is too large for a float");
            case TypeCode.Double:
                return ReadNumber(json, path);
            case TypeCode.Decimal:
                return json.ValueKind == JsonValueKind.Number && json.TryGetDecimal(out var m)
                    ? m
                    : throw new ValueError(path, $"expected a number, got {Describe(json)}");
        }
        if (type == typeof(Vector2))
        {
            var v = ReadFloats(json, path, 2, 2);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            var v = ReadFloats(json, path, 3, 3);
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Vector4))
        {
            var v = ReadFloats(json, path, 4, 4);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        if (type == typeof(Quaternion))
        {
            return ReadRotation(json, path);
        }
        if (type == typeof(Rgba))
        {
            return ReadColour(json, path);
        }
        if (type == typeof(LayerMask))
        {
            return ReadLayerMask(json, path);
        }
        // Any other plain struct is written as an object of its designer fields.
        return ReadRecord(json, type, path);
    }

    /// <summary>[x, y, z] in degrees (applied z, x, y) or an [x, y, z, w] quaternion.</summary>
    public static Quaternion ReadRotation(JsonElement json, string path)
    {
        // The element count decides the meaning: three numbers are angles, four are a quaternion.
        var v = ReadFloats(json, path, 3, 4, "[x, y, z] in degrees or an [x, y, z, w] quaternion");
        if (v.Length == 3)
        {
            return Transform.FromEuler(new Vector3(v[0], v[1], v[2]));
        }
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        // A squared length under 1e-12 means a length under 0.000001, where normalising would
        // divide by almost nothing. Other lengths are accepted and scaled to 1, so [0, 0, 0, 2]
        // becomes [0, 0, 0, 1].
        if (q.LengthSquared() < 1e-12f)
        {
            throw new ValueError(path, "a rotation quaternion cannot be zero");
        }
        return Quaternion.Normalize(q);
    }

    /// <summary>
    /// The array length must lie from min to max inclusive, and the result has exactly that length,
    /// so callers with optional elements check it. The what text replaces the default wording in
    /// the length error only.
    /// </summary>
    public static float[] ReadFloats(JsonElement json, string path, int min, int max, string? what = null)
    {
        what ??= min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() < min || json.GetArrayLength() > max)
        {
            throw new ValueError(path, $"expected {what}, got {Describe(json)}");
        }
        var result = new float[json.GetArrayLength()];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // NaN marks an element that is not a number, so a single finite test catches it
            // together with numbers too large for a float. In [1, "a"] at path Size, the error
            // names Size[1].
            var d = item.ValueKind == JsonValueKind.Number ? item.GetDouble() : double.NaN;
            var f = (float)d;
            if (!float.IsFinite(f))
            {
                throw new ValueError($"{path}[{i}]", $"expected a number, got {Describe(item)}");
            }
            result[i++] = f;
        }
        return result;
    }

    public static object ReadInteger(JsonElement json, Type type, string path)
    {
        // The tuple's common type is long, so one comparison serves all these types. The default
        // arm is the full long range.
        var (min, max) = Type.GetTypeCode(type) switch
        {
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            _ => (long.MinValue, long.MaxValue),
        };
        if (json.ValueKind != JsonValueKind.Number)
        {
            throw new ValueError(path, $"expected a whole number, got {Describe(json)}");
        }
        // TryGetInt64 refuses fractions such as 1.5 and numbers beyond long. The range test then
        // catches the rest: 300 fits a long but not a byte, whose maximum is 255.
        if (!json.TryGetInt64(out var n) || n < min || n > max)
        {
            throw new ValueError(path, $"expected a whole number from {min} to {max}, got {Describe(json)}");
        }
        // The box must hold the exact type, since unboxing a long as an int fails; ReadLayerMask
        // relies on this with its cast. The range check above keeps the conversion from
        // overflowing.
        return Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
    }

    private static double ReadNumber(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Number)
        {
            throw new ValueError(path, $"expected a number, got {Describe(json)}");
        }
        var d = json.GetDouble();
        return double.IsFinite(d) ? d : throw new ValueError(path, $"{Describe(json)} is out of range");
    }

    private static object ReadEnum(JsonElement json, Type type, string path)
    {
        var names = Enum.GetNames(type);
        var text = json.ValueKind == JsonValueKind.String ? json.GetString()! : null;
        // Names only (comma-separated for flags); a number would hide a typo.
        var parts = text?.Split(',', StringSplitOptions.TrimEntries);
        // Each part must equal a declared name, case included, which also refuses an empty part as
        // in "A,,B". Several parts are allowed only on a [Flags] enum. The check is needed because
        // Enum.Parse itself would accept digits such as "3"; after it, Parse only combines the
        // named values.
        if (parts is null || parts.Length == 0 || parts.Any(p => !names.Contains(p, StringComparer.Ordinal))
            || (parts.Length > 1 && !type.IsDefined(typeof(FlagsAttribute), false)))
        {
            throw new ValueError(path, $"expected one of {string.Join(", ", names)}, got {Describe(json)}");
        }
        return Enum.Parse(type, text!, ignoreCase: false);
    }

    private static Rgba ReadColour(JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            try
            {
                // FromHex knows nothing of the path, so its FormatException is turned into a
                // ValueError that carries it.
                return Rgba.FromHex(json.GetString()!);
            }
            catch (FormatException)
            {
                throw new ValueError(path, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {Describe(json)}");
            }
        }
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw new ValueError(path, $"expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a], got {Describe(json)}");
        }
        var v = ReadFloats(json, path, 3, 4, "[r, g, b] or [r, g, b, a] from 0 to 1");
        // Three channels mean an opaque colour: alpha defaults to 1.
        return new Rgba(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private static LayerMask ReadLayerMask(JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            // A number is the mask itself, not a layer: 3 selects layers 0 and 1, while [3]
            // selects layer 3 alone. It is read as a signed int, so a mask that includes layer 31
            // is written as a negative number.
            return new LayerMask((int)ReadInteger(json, typeof(int), path));
        }
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw new ValueError(path, $"expected a mask number or a list of layers from 0 to 31, got {Describe(json)}");
        }
        var value = 0;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The -1 stands for an element that is not a whole number, so the range test below
            // rejects it like any other bad layer.
            var layer = item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out var l) ? l : -1;
            if (layer is < 0 or > 31)
            {
                throw new ValueError($"{path}[{i}]", $"expected a layer from 0 to 31, got {Describe(item)}");
            }
            // Layers are combined with OR, so order and repeats do not matter: [0, 3] gives 1 + 8
            // = 9, and so does [3, 0, 3]. An empty array gives an empty mask of 0.
            value |= 1 << layer;
            i++;
        }
        return new LayerMask(value);
    }
}
