/*
 * Turns the JSON of one field into a ValuePlan, choosing the conversion by the kind of the field's
 * type. Read is the centre: arrays, lists and records go through Items and Fields, which call Read
 * again for each element or member, so nesting in the file becomes nesting of plans. Plain values
 * and assets are converted on the spot into constants, while references become indexes that a
 * later build looks up in its own BuildScope. Those indexes hold only while ids, the object list
 * and the build's arrays share one order. Errors are thrown through the SceneReadContext, which At
 * narrows to the member or element being read.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads one field value of a scene or prefab file into a <see cref="ValuePlan"/>, checking its
/// kind against the field's type and its references against the objects of the file.
/// </summary>
internal sealed class ValueReader(IReadOnlyList<ObjectSpec> objects, IReadOnlyDictionary<string, int> ids)
{
    public ValuePlan Read(JsonElement json, Type type, SceneReadContext at)
    {
        var kind = SceneFields.KindOf(type);
        // Tested before null, so a field of an unsupported type is refused even when the file
        // gives it null.
        if (kind == FieldKind.Unsupported)
            throw at.Error($"a field of type {SceneFields.Describe(type)} cannot be set from a file");
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Null means "none" and fits reference types only: it is an error for a float, but
            // clears a string, list or asset field. Returning here also means no reader below has
            // to handle null, and a self-reading type's ReadScene is not called for it.
            if (type.IsValueType) throw at.Error($"null is not a {SceneFields.Describe(type)}");
            return ConstantValue.None;
        }
        // ConstantValue hands the same object to every build, so it is used for values that builds
        // may share. Arrays, lists and records get plans that assemble a new object per build.
        return kind switch
        {
            FieldKind.Bool => new ConstantValue(JsonRead.Bool(json, at)),
            FieldKind.Integer => new ConstantValue(Integer(json, type, at)),
            FieldKind.Float => new ConstantValue(FloatingPoint(json, type, at)),
            FieldKind.String => new ConstantValue(JsonRead.String(json, at, allowEmpty: true)),
            FieldKind.Enum => new ConstantValue(EnumValue(json, type, at)),
            FieldKind.Vector2 => new ConstantValue(Vector2(json, at)),
            FieldKind.Vector3 => new ConstantValue(Vector3(json, at)),
            FieldKind.Vector4 => new ConstantValue(Vector4(json, at)),
            FieldKind.Quaternion => new ConstantValue(Euler(json, at)),
            FieldKind.Color => new ConstantValue(ColorValue(json, at)),
            FieldKind.Array => new ArrayValue(SceneFields.ElementOf(type), Items(json, SceneFields.ElementOf(type), at)),
            FieldKind.List => new ListValue(type, Items(json, SceneFields.ElementOf(type), at)),
            FieldKind.SceneObject => new ObjectReference(ObjectIndex(json, type, at), asTransform: false),
            FieldKind.Transform => new ObjectReference(ObjectIndex(json, type, at), asTransform: true),
            FieldKind.Component => ComponentRef(json, type, at),
            FieldKind.Asset => new ConstantValue(AssetRef(json, type, at)),
            FieldKind.SelfRead => new SelfReadValue(type, json, at),
            FieldKind.Record => Record(json, type, at),
            _ => throw at.Error($"a field of type {SceneFields.Describe(type)} cannot be set from a file"),
        };
    }

    /// <summary>The fields an object member (a component's "fields", a record) sets, checked against the type.</summary>
    public (FieldInfo Field, ValuePlan Value)[] Fields(JsonElement json, Type type, string typeName, SceneReadContext at)
    {
        var members = JsonRead.Members(json, at);
        // Only members present in the JSON are listed, so RecordValue leaves the other fields as
        // the constructor set them.
        var fields = new List<(FieldInfo, ValuePlan)>(members.Count);
        foreach (var (name, value) in members)
        {
            // The error is placed at the member's own name, so a misspelt field is reported where
            // it stands.
            var field = SceneFields.Find(type, name) ?? throw at.At(name).Error($"{typeName} has no field \"{name}\"");
            fields.Add((field, Read(value, field.FieldType, at.At(name))));
        }
        return fields.ToArray();
    }

    ValuePlan[] Items(JsonElement json, Type elementType, SceneReadContext at)
    {
        if (json.ValueKind != JsonValueKind.Array) throw JsonRead.Expected("an array", json, at);
        var items = new ValuePlan[json.GetArrayLength()];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Elements follow the same rules as fields: a null inside an int array fails, with its
            // index in the error's location, while a null inside a string array is kept as none.
            items[i] = Read(item, elementType, at.At(i));
            i++;
        }
        return items;
    }

    ValuePlan Record(JsonElement json, Type type, SceneReadContext at) =>
        new RecordValue(type, Fields(json, type, SceneFields.Describe(type), at));

    // ---- plain values ------------------------------------------------------------------------

    static object Integer(JsonElement json, Type type, SceneReadContext at)
    {
        if (json.ValueKind != JsonValueKind.Number) throw JsonRead.Expected("a whole number", json, at);
        // A ulong is tried both ways: the unsigned test admits values above long.MaxValue, the
        // signed one lets -1 through so that the conversion below reports it as out of range
        // rather than as not whole. 1.5 fails here for every type.
        bool whole = type == typeof(ulong) ? json.TryGetUInt64(out _) || json.TryGetInt64(out _) : json.TryGetInt64(out _);
        if (!whole) throw at.Error($"expected a whole number for {SceneFields.Describe(type)}, found {json.GetRawText()}");
        try
        {
            // ChangeType boxes the number as exactly the field's type, which matters to ListValue,
            // as a List<byte> does not accept a boxed long. It also checks the range: 300 for a
            // byte overflows and ends in the catch.
            return type == typeof(ulong) && json.TryGetUInt64(out ulong big)
                ? big
                : Convert.ChangeType(json.GetInt64(), type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw at.Error($"{json.GetRawText()} is outside the range of {SceneFields.Describe(type)}");
        }
    }

    static object FloatingPoint(JsonElement json, Type type, SceneReadContext at)
    {
        if (type == typeof(float)) return JsonRead.Float(json, at);
        if (json.ValueKind != JsonValueKind.Number) throw JsonRead.Expected("a number", json, at);
        // Decimal is parsed straight from the text, so 0.1 stays exact instead of passing through
        // a double.
        if (type == typeof(decimal))
            return json.TryGetDecimal(out decimal d) ? d : throw at.Error($"{json.GetRawText()} is outside the range of decimal");
        return json.GetDouble();
    }

    static object EnumValue(JsonElement json, Type type, SceneReadContext at)
    {
        string names = string.Join(", ", Enum.GetNames(type));
        if (json.ValueKind != JsonValueKind.String)
            throw JsonRead.Expected($"the name of a {type.Name} ({names})", json, at);
        // The text may be several names split by commas, as for flags. Each part, once trimmed,
        // must match a name in exact case, so "2" is refused; TryParse then combines the named
        // values with a bitwise or.
        string text = json.GetString()!;
        // Enum.TryParse also takes numbers; a file names the value so it survives reordering.
        bool named = text.Split(',').All(part => Enum.GetNames(type).Contains(part.Trim(), StringComparer.Ordinal));
        if (!named || !Enum.TryParse(type, text, ignoreCase: false, out var value))
            throw at.Error($"\"{text}\" is not a {type.Name} (one of {names})");
        return value!;
    }

    static Vector2 Vector2(JsonElement json, SceneReadContext at)
    {
        var v = JsonRead.Floats(json, at, "an array of 2 numbers", 2);
        // After "new" the name means the type, not this method, so there is no recursion.
        return new Vector2(v[0], v[1]);
    }

    static Vector3 Vector3(JsonElement json, SceneReadContext at)
    {
        var v = JsonRead.Floats(json, at, "an array of 3 numbers", 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    static Vector4 Vector4(JsonElement json, SceneReadContext at)
    {
        var v = JsonRead.Floats(json, at, "an array of 4 numbers", 4);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>A rotation written as euler angles in degrees, [x, y, z].</summary>
    public static Quaternion Euler(JsonElement json, SceneReadContext at)
    {
        var v = JsonRead.Floats(json, at, "an array of 3 euler angles in degrees", 3);
        return Rotation.Euler(v[0], v[1], v[2]);
    }

    static Color ColorValue(JsonElement json, SceneReadContext at)
    {
        const string What = "a colour: [r, g, b], [r, g, b, a] or \"#RRGGBB\" / \"#RRGGBBAA\"";
        if (json.ValueKind == JsonValueKind.String)
        {
            string text = json.GetString()!;
            // The length counts the "#", so six or eight hex digits must follow.
            if (text.Length is 7 or 9 && text[0] == '#'
                && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
            {
                // Without alpha the digits fill only the low 24 bits, so they move up and opaque
                // alpha is added: "#FF8000" gives 0x00FF8000, then 0xFF8000FF, which splits into
                // FF, 80, 00, FF.
                if (text.Length == 7) bits = (bits << 8) | 0xFF;
                return Color.FromRgba32((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
            }
            throw JsonRead.Expected(What, json, at);
        }
        var c = JsonRead.Floats(json, at, What, 3, 4);
        return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }

    // ---- references --------------------------------------------------------------------------

    int ObjectIndex(JsonElement json, Type type, SceneReadContext at)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object.
        // Finding the key here also gives a missing one the message that shows the expected form.
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("object", out _))
            throw JsonRead.Expected($"a reference {{\"object\": \"<id>\"}} for a {SceneFields.Describe(type)} field", json, at);
        var members = JsonRead.Members(json, at, "object");
        return Target(members["object"], at.At("object"));
    }

    int Target(JsonElement idJson, SceneReadContext at)
    {
        string id = JsonRead.String(idJson, at);
        // References are resolved now, not at build time, so ids must already hold an object for a
        // reference to find it, including one that stands later in the file.
        return ids.TryGetValue(id, out int index) ? index : throw at.Error($"no object has the id \"{id}\"");
    }

    ValuePlan ComponentRef(JsonElement json, Type type, SceneReadContext at)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("component", out _))
            throw JsonRead.Expected($"a reference {{\"component\": \"<object id>\", \"type\": \"<component>\"}} for a {SceneFields.Describe(type)} field", json, at);
        var members = JsonRead.Members(json, at, "component", "type");
        int target = Target(members["component"], at.At("component"));
        if (!members.TryGetValue("type", out var typeJson)) throw at.Error("the reference has no \"type\"");
        string typeName = JsonRead.String(typeJson, at.At("type"));
        if (!ComponentRegistry.TryGet(typeName, out var registered))
            throw at.At("type").Error($"unknown component type \"{typeName}\"");
        // The named type may be more derived than the field's type, but not the reverse.
        if (!type.IsAssignableFrom(registered))
            throw at.At("type").Error($"a {typeName} component does not fit a field of type {SceneFields.Describe(type)}");

        // The first component of the named type, or of one derived from it, wins when the object
        // has several. Its position is what ComponentReference uses in the build's component
        // array.
        var components = objects[target].Components;
        for (int i = 0; i < components.Count; i++)
            if (registered.IsAssignableFrom(components[i].Type)) return new ComponentReference(target, i);
        throw at.Error($"object \"{objects[target].Id}\" has no {typeName} component");
    }

    static Asset AssetRef(JsonElement json, Type type, SceneReadContext at)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("asset", out _))
            throw JsonRead.Expected($"a reference {{\"asset\": \"<path in assets>\"}} for a {SceneFields.Describe(type)} field", json, at);
        var members = JsonRead.Members(json, at, "asset");
        string path = JsonRead.String(members["asset"], at.At("asset"));
        try
        {
            // Loading happens while the plan is read, so a missing asset stops the read before
            // anything is built, and builds from this plan share the one loaded asset.
            return AssetDatabase.Load(path, type);
        }
        catch (AssetLoadException ex)
        {
            // Rethrown with the position of the path in the file, keeping the load error as the
            // inner exception.
            throw at.At("asset").Error(ex.Message, ex);
        }
    }
}
