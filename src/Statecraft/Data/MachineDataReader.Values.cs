/*
 * Reads JSON field values into the DataValue objects from which the machine builder later makes
 * real fields. ReadField picks a method by the field's shape, and lists come back to it for their
 * items. The methods that return a DataValue report a problem before they return null, so callers
 * need only test for null; small helpers such as Binding, Number and Floats return null silently
 * and leave the report to their caller. Variable names are checked against _locals and _globals,
 * so declarations must be in those tables before fields are read. Scene paths and asset paths are
 * checked for form only.
 */
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Statecraft;

// Field values: literals, variable bindings, events, object references.
internal sealed partial class MachineDataReader
{
    /// <summary>Reads a field's value for its shape; null after reporting a problem.</summary>
    DataValue? ReadField(JsonElement v, FieldShape shape) => shape.Form switch
    {
        FieldForm.Variable => ReadVariableField(v, shape),
        FieldForm.Event => ReadEvent(v),
        FieldForm.OwnerOrObject => ReadOwnerOrObject(v),
        FieldForm.LayerList => ReadLayers(v),
        FieldForm.List => ReadList(v, shape),
        _ => ReadPlain(v, shape.Type),
    };

    /// <summary>
    /// Tries bindings before literals. The names "object", "component" and "asset" have no case
    /// here and fall through to ReadLiteral, which reads them as references: {"object": "Canvas"}
    /// in an object field ends up there.
    /// </summary>
    DataValue? ReadVariableField(JsonElement v, FieldShape shape)
    {
        var kind = shape.VariableKind;
        if (v.ValueKind == JsonValueKind.Object && Binding(v) is { } binding)
        {
            switch (binding.Name)
            {
                case "none": return NoneValue.Instance;
                case "var": return CheckLocal(binding.Value, kind, shape.ElementKind);
                case "global": return CheckGlobal(binding.Value, kind, shape.ElementKind);
                case "event": return Wrong(shape, v);
            }
        }
        // Without an element kind the items of a literal list could not be checked, and
        // ReadLiteral needs the kind for arrays.
        if (kind == VariableKind.Array && shape.ElementKind is null)
        {
            Problem("the field does not say what its array holds, so it takes an array variable ({\"var\": name} or {\"global\": name}), not a literal");
            return null;
        }
        // Passing the shape makes the error message offer the binding forms next to the literal.
        return ReadLiteral(v, kind, shape.ElementKind, null, shape);
    }

    /// <summary>
    /// Null and {"none": ...} both give an event value without a name, which is a valid result; a
    /// C# null would mean failure.
    /// </summary>
    DataValue? ReadEvent(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Null) return new EventValue(null);
        if (v.ValueKind == JsonValueKind.Object && Binding(v) is { } b)
        {
            if (b.Name == "none") return new EventValue(null);
            if (b.Name == "event")
            {
                if (b.Value.ValueKind == JsonValueKind.String) return new EventValue(b.Value.GetString());
                Problem("{\"event\": ...} takes the event's name as a text");
                return null;
            }
        }
        Problem($"an event field takes {{\"event\": name}}, found {Show(v)}");
        return null;
    }

    /// <summary>
    /// The word "owner" must match exactly, so "Owner" is refused like other texts. Variables bound
    /// here must be of kind Object.
    /// </summary>
    DataValue? ReadOwnerOrObject(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String && v.GetString() == "owner") return OwnerValue.Instance;
        if (v.ValueKind == JsonValueKind.Null) return NoneValue.Instance;
        if (v.ValueKind == JsonValueKind.Object && Binding(v) is { } b)
        {
            switch (b.Name)
            {
                case "none": return NoneValue.Instance;
                case "var": return CheckLocal(b.Value, VariableKind.Object, null);
                case "global": return CheckGlobal(b.Value, VariableKind.Object, null);
                case "object": return ReadObjectRef(v, typeof(SceneObject));
            }
        }
        Problem($"an owner-or-object field takes \"owner\", {{\"var\": name}}, {{\"global\": name}}, {{\"object\": path}} or {{\"none\": true}}, found {Show(v)}");
        return null;
    }

    /// <summary>
    /// Stops at the first bad item, unlike ReadList.
    /// </summary>
    DataValue? ReadLayers(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Array)
        {
            var layers = new List<int>();
            foreach (var item in v.EnumerateArray())
            {
                // The kind is tested first because TryGetInt32 throws on anything but a number.
                // For numbers it returns false when the value is no 32-bit integer, such as 1.5 or
                // 3000000000.
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int layer))
                {
                    Problem($"a list of layer numbers holds integers, found {Show(item)}");
                    return null;
                }
                layers.Add(layer);
            }
            return new LiteralValue(layers.ToArray());
        }
        Problem($"a list of layer numbers is a JSON list of integers, found {Show(v)}");
        return null;
    }

    /// <summary>
    /// Goes on after a bad item so that the others are checked too, then refuses the whole list.
    /// For a list of int, [1, "a", true, 2] reports two problems and returns null.
    /// </summary>
    DataValue? ReadList(JsonElement v, FieldShape shape)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            Problem($"the field is a {shape.Describe()} and takes a JSON list, found {Show(v)}");
            return null;
        }
        var items = new List<DataValue>();
        bool ok = true;
        foreach (var item in v.EnumerateArray())
        {
            var given = ReadField(item, shape.Item!);
            if (given is null) ok = false;
            else items.Add(given);
        }
        return ok ? new ListValue(items) : null;
    }

    /// <summary>
    /// Reads a field that holds its value directly, with no variable wrapper. A JSON null that is
    /// allowed comes back as a LiteralValue around null, which keeps it apart from the bare null
    /// that signals failure.
    /// </summary>
    DataValue? ReadPlain(JsonElement v, Type type)
    {
        if (typeof(Asset).IsAssignableFrom(type))
        {
            if (v.ValueKind == JsonValueKind.Null) return new LiteralValue(null);
            if (v.ValueKind == JsonValueKind.Object && Binding(v)?.Name == "asset") return ReadAssetPath(v, type);
            Problem($"the field takes an asset {type.Name} as {{\"asset\": path}} or null, found {Show(v)}");
            return null;
        }
        if (FieldShape.IsReference(type))
        {
            if (v.ValueKind == JsonValueKind.Null) return new LiteralValue(null);
            // The member name has to suit the field: a component field refuses {"object": path},
            // and an object field refuses {"component": path}.
            bool isComponent = typeof(Component).IsAssignableFrom(type);
            string reference = isComponent ? "component" : "object";
            if (v.ValueKind == JsonValueKind.Object && Binding(v)?.Name == reference)
                return isComponent ? ReadComponentRef(v, type) : ReadObjectRef(v, type);
            Problem($"the field takes a {FieldShape.Of(type)!.Describe()} as {(isComponent ? "{\"component\": path, \"type\": name}" : "{\"object\": path}")} or null, found {Show(v)}");
            return null;
        }
        // Must precede the conversions, where null stands for "does not fit".
        if (type == typeof(string) && v.ValueKind == JsonValueKind.Null) return new LiteralValue(null);
        // Each conversion gives null on a mismatch, and so does a type not listed. The cast to
        // float matters because reflection will not store a boxed double in a float field.
        object? value = type == typeof(float) ? Number(v) is { } f ? (float)f : null
            : type == typeof(double) ? Number(v)
            : type == typeof(int) ? Integer(v)
            : type == typeof(bool) ? v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null
            : type == typeof(string) ? v.ValueKind == JsonValueKind.String ? v.GetString() : null
            : type == typeof(Vector2) ? Floats(v, 2) is { } xy ? new Vector2(xy[0], xy[1]) : null
            : type == typeof(Vector3) ? Floats(v, 3) is { } xyz ? new Vector3(xyz[0], xyz[1], xyz[2]) : null
            : type.IsEnum ? EnumValue(v, type)
            : null;
        if (value is null) Problem($"expected a {FieldShape.Of(type)!.Describe()}, found {Show(v)}");
        return value is null ? null : new LiteralValue(value);
    }

    /// <summary>
    /// A literal of a variable kind: for a variable's start value (<paramref name="where"/> names it)
    /// or a variable field (<paramref name="shape"/>). Reports its own problem and returns null when it does not fit.
    /// </summary>
    DataValue? ReadLiteral(JsonElement v, VariableKind kind, VariableKind? elementKind, string? where, FieldShape? shape = null)
    {
        // Null for scalars, lists and objects without a single known member; the cases below then
        // do not match and the value is tried as a scalar.
        string? reference = v.ValueKind == JsonValueKind.Object ? Binding(v)?.Name : null;
        // Component references belong to the Asset kind. They are read with the base type
        // Component, so the data must name the type itself. A case whose condition fails drops out
        // of the switch to the conversions below.
        switch (kind)
        {
            case VariableKind.Object when reference == "object": return ReadObjectRef(v, typeof(SceneObject));
            case VariableKind.Asset when reference == "component": return ReadComponentRef(v, typeof(Component));
            case VariableKind.Asset when reference == "asset": return ReadAssetPath(v, typeof(Asset));
            case VariableKind.Array when v.ValueKind == JsonValueKind.Array: return ReadArrayLiteral(v, elementKind!.Value, where);
        }
        // Object, Asset and Array have no scalar form, so they give null here and depend on the
        // null test that follows or end in the problem.
        object? value = kind switch
        {
            VariableKind.Float => Number(v) is { } d ? (float)d : null,
            VariableKind.Int => Integer(v),
            VariableKind.Bool => v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null,
            VariableKind.String => v.ValueKind == JsonValueKind.String ? v.GetString() : null,
            VariableKind.Vector3 => Floats(v, 3) is { } xyz ? new Vector3(xyz[0], xyz[1], xyz[2]) : null,
            _ => null,
        };
        // Reads as "Object or Asset, and JSON null". A null is refused for the String kind,
        // although ReadPlain accepts it for a plain string field.
        bool noneAllowed = kind is VariableKind.Object or VariableKind.Asset && v.ValueKind == JsonValueKind.Null;
        if (value is not null || noneAllowed) return new LiteralValue(value);

        string expected = kind switch
        {
            VariableKind.Float => "a number",
            VariableKind.Int => "an integer",
            VariableKind.Bool => "true or false",
            VariableKind.String => "a text",
            VariableKind.Vector3 => "a list of 3 numbers",
            VariableKind.Object => "{\"object\": path} or null",
            VariableKind.Asset => "{\"asset\": path}, {\"component\": path, \"type\": name} or null",
            _ => "a JSON list of " + VariableKinds.NameOf(elementKind!.Value) + " values",
        };
        // Start values and array elements come without a shape, and the message then leaves out
        // the bindings, because they are not accepted in those places.
        string bindings = shape is null ? "" : ", {\"var\": name}, {\"global\": name} or {\"none\": true}";
        Problem($"{(where is null ? "" : where + ": ")}expected {expected}{bindings} for {VariableKinds.WithArticle(kind)}, found {Show(v)}");
        return null;
    }

    /// <summary>
    /// Elements must be literals or references; {"var": "x"} inside the list is refused.
    /// </summary>
    DataValue? ReadArrayLiteral(JsonElement v, VariableKind elementKind, string? where)
    {
        var items = new List<DataValue>();
        bool ok = true;
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // Counts from 0 and includes bad items, so the number matches the position in the JSON
            // list. For [1, "x", 3] of kind Int, the problem names element 1.
            string element = $"element {i++}";
            var given = ReadLiteral(item, elementKind, null, where is null ? element : where + ", " + element);
            if (given is null) ok = false;
            else items.Add(given);
        }
        return ok ? new ListValue(items) : null;
    }

    // ---- object references -------------------------------------------------------------------

    /// <summary><c>{"object": path}</c>: a scene object, or its transform.</summary>
    DataValue? ReadObjectRef(JsonElement v, Type target)
    {
        CheckMembers(v, ["object"], "an object reference");
        if (PathOf(v, "object") is not { } path) return null;
        return new ObjectRef(path, null, target == typeof(Transform));
    }

    /// <summary>
    /// <c>{"component": path, "type": name}</c>: the first component of that registered type on
    /// the object. A field of a component type may leave "type" out: its own type is used.
    /// </summary>
    DataValue? ReadComponentRef(JsonElement v, Type target)
    {
        // Picks the component type in two steps: the field's own type is the default, and a "type"
        // member replaces it if it names a registered type that fits.
        CheckMembers(v, ["component", "type"], "a component reference");
        if (PathOf(v, "component") is not { } path) return null;
        // The base type Component says nothing about which component is wanted, so it counts as no
        // default and makes "type" compulsory.
        Type? component = target == typeof(Component) ? null : target;
        if (v.TryGetProperty("type", out var t))
        {
            if (t.ValueKind != JsonValueKind.String || !ComponentRegistry.TryGet(t.GetString()!, out var named))
            {
                Problem($"unknown component type {Show(t)}");
                return null;
            }
            // The named type may be the field's type or one derived from it; an unrelated
            // component could not be stored in the field.
            if (!target.IsAssignableFrom(named))
            {
                Problem($"the field takes a {FieldShape.Of(target)?.Describe() ?? target.Name}, not the component {t.GetString()}");
                return null;
            }
            component = named;
        }
        if (component is null)
        {
            Problem("a component reference here needs \"type\": the registered name of the component");
            return null;
        }
        return new ObjectRef(path, component, false);
    }

    string? PathOf(JsonElement v, string member)
    {
        // The callers have found this member through Binding already; GetProperty throws if it is
        // absent.
        var p = v.GetProperty(member);
        if (p.ValueKind == JsonValueKind.String && p.GetString()!.Length > 0) return p.GetString();
        Problem($"{{\"{member}\": ...}} takes the path of a scene object by names, such as \"Canvas/Title\"");
        return null;
    }

    /// <summary>
    /// The requested type travels with the path, because loading happens later and needs it.
    /// Variables of kind Asset pass the base type Asset.
    /// </summary>
    DataValue? ReadAssetPath(JsonElement v, Type type)
    {
        CheckMembers(v, ["asset"], "an asset reference");
        var path = v.GetProperty("asset");
        if (path.ValueKind == JsonValueKind.String && path.GetString()!.Length > 0) return new AssetRef(path.GetString()!, type);
        Problem("{\"asset\": ...} takes a path in the assets folder, such as \"Audio/Shot.wav\"");
        return null;
    }

    // ---- bindings ----------------------------------------------------------------------------

    static readonly string[] BindingNames = ["var", "global", "none", "event", "object", "component", "asset"];

    /// <summary>The binding or reference a JSON object stands for: its one known member (a component reference adds "type").</summary>
    JsonProperty? Binding(JsonElement v)
    {
        JsonProperty? found = null;
        foreach (var m in v.EnumerateObject())
        {
            // Unknown members are skipped, so "type" does not hide "component". Two known ones
            // make the object ambiguous: {"var": "a", "global": "b"} gives null, and so does "var"
            // written twice.
            if (Array.IndexOf(BindingNames, m.Name) < 0) continue;
            if (found is not null) return null;
            found = m;
        }
        return found;
    }

    /// <summary>
    /// The result holds just the name; the builder finds the machine's own variable by it. A
    /// machine can therefore be built repeatedly from the same reference.
    /// </summary>
    DataValue? CheckLocal(JsonElement nameElement, VariableKind kind, VariableKind? elementKind)
    {
        string? name = nameElement.ValueKind == JsonValueKind.String ? nameElement.GetString() : null;
        if (string.IsNullOrEmpty(name))
        {
            Problem("{\"var\": ...} takes the variable's name as a text");
            return null;
        }
        if (!_locals.TryGetValue(name, out var def))
        {
            Problem($"there is no variable \"{name}\" in this machine");
            return null;
        }
        return KindMatches(def.Kind, def.ElementKind, kind, elementKind, $"the variable \"{name}\"") ? new VariableRef(name, false) : null;
    }

    /// <summary>
    /// A global that is already known must match the field's kind. An unknown one is declared on
    /// the spot, provided the field settles its kind completely.
    /// </summary>
    DataValue? CheckGlobal(JsonElement nameElement, VariableKind kind, VariableKind? elementKind)
    {
        string? name = nameElement.ValueKind == JsonValueKind.String ? nameElement.GetString() : null;
        if (string.IsNullOrEmpty(name))
        {
            Problem("{\"global\": ...} takes the global variable's name as a text");
            return null;
        }
        if (_globals.TryGetValue(name, out var use))
            return KindMatches(use.Kind, use.ElementKind, kind, elementKind, $"the global \"{name}\"") ? new VariableRef(name, true) : null;
        if (kind == VariableKind.Array && elementKind is null)
        {
            Problem($"the global \"{name}\" is not declared in \"globals\", and the field does not say what its array holds");
            return null;
        }
        // A global first seen in a binding is made with the kind the field needs and its default value.
        var def = new VariableDef(name, kind, elementKind, new LiteralValue(kind == VariableKind.Array ? null : VariableKinds.DefaultOf(kind)));
        // Entering it in the table makes the first use binding for later ones: if a Float field
        // names an undeclared global and an Int field names it afterwards, the second is reported
        // as a mismatch. An array starts with a null literal, which the builder turns into an
        // empty array.
        _globals[name] = new GlobalUse(kind, elementKind, def);
        return new VariableRef(name, true);
    }

    /// <summary>
    /// Kinds must be equal, with no conversion: an Int variable does not fit a Float field. For
    /// arrays, a field that leaves its element kind open takes any array.
    /// </summary>
    bool KindMatches(VariableKind has, VariableKind? hasElement, VariableKind wants, VariableKind? wantsElement, string what)
    {
        if (has != wants)
        {
            Problem($"{what} is {VariableKinds.WithArticle(has)}, the field needs {VariableKinds.WithArticle(wants)}");
            return false;
        }
        if (wants == VariableKind.Array && wantsElement is { } e && hasElement != e)
        {
            Problem($"{what} is an array of {VariableKinds.NameOf(hasElement!.Value)}, the field needs an array of {VariableKinds.NameOf(e)}");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Gives an event binding in a variable field a message of its own; otherwise it would be
    /// reported as a bad literal.
    /// </summary>
    DataValue? Wrong(FieldShape shape, JsonElement v)
    {
        Problem($"the field is a {shape.Describe()}, not an event field; found {Show(v)}");
        return null;
    }

    // ---- JSON scalars ------------------------------------------------------------------------

    static double? Number(JsonElement v) => v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;

    /// <summary>
    /// Fractions and numbers outside the 32-bit range give null instead of being rounded or cut.
    /// </summary>
    static int? Integer(JsonElement v) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : null;

    /// <summary>
    /// The length must match exactly: [1, 2] is no Vector3, and missing parts are not filled with
    /// zero. One item that is not a number spoils the whole list.
    /// </summary>
    static float[]? Floats(JsonElement v, int count)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) return null;
        var result = new float[count];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return null;
            result[i++] = (float)item.GetDouble();
        }
        return result;
    }

    /// <summary>An enum member by name, as scene files write them; numbers are refused.</summary>
    static object? EnumValue(JsonElement v, Type type)
    {
        if (v.ValueKind != JsonValueKind.String) return null;
        string name = v.GetString()!;
        // The name is compared first because Enum.Parse alone would also accept "1" or a
        // combination such as "A, B". Case counts.
        return Enum.GetNames(type).Contains(name, StringComparer.Ordinal) ? Enum.Parse(type, name) : null;
    }

    /// <summary>
    /// Quotes the JSON as written, so texts keep their quotation marks. Up to 60 characters are
    /// shown whole; longer ones become 57 characters plus three dots, again 60.
    /// </summary>
    static string Show(JsonElement v)
    {
        string text = v.GetRawText();
        return text.Length > 60 ? text[..57] + "..." : text;
    }
}
