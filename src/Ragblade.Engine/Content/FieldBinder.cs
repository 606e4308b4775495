/*
 * Fills objects from JSON by reflection, and turns single JSON values into typed .NET values. Bind
 * looks up the target's stored fields and passes each value to Convert, which chooses a branch by
 * the field's type; records and inline materials go back through Bind, so nesting can go to any
 * depth. References and assets are looked up through the resolver while a value is converted, so
 * an object named by content has to exist by then; ObjectFileReader therefore queues component
 * fields until its objects are made. A value that fails a check ends the work with a
 * ContentException carrying the file, the object path and the field.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Ragblade.Engine.Math;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

namespace Ragblade.Engine.Content;

/// <summary>
/// Sets a component's or asset's stored fields from a JSON object of content, by name, with type checking.
/// Values: numbers, booleans, strings; enumerations by name or number; vectors as [x, y, z]; colours as
/// [r, g, b, a] or "#rrggbb"; rotations as Euler degrees [x, y, z]; lists and arrays as arrays; records as
/// objects; references as {"object": path} (with "component": type name to pick one of several), {"asset": name},
/// {"template": name}; meshes as {"box": [x,y,z]}, {"sphere": r}, {"capsule": [r, h]}, {"cylinder": [r, h]};
/// materials as {"color": .., "emission": ..}.
/// </summary>
public sealed class FieldBinder
{
    private readonly string _file;
    /// <summary>
    /// ObjectFileReader passes itself here, so {"object": path} is searched among the roots it has
    /// read, while assets and templates go on to its library.
    /// </summary>
    private readonly IContentResolver _resolver;

    public FieldBinder(string file, IContentResolver resolver)
    {
        _file = file;
        _resolver = resolver;
    }

    /// <summary>
    /// Only fields named in the JSON are written; the others keep the value they had. Fields are
    /// set one by one in JSON order, so a failure leaves the earlier ones already set, and if a
    /// name occurs twice the later value wins.
    /// </summary>
    public void Bind(object target, JsonElement fields, string objectPath)
    {
        if (fields.ValueKind != JsonValueKind.Object)
            throw new ContentException(_file, objectPath, null, $"the fields of {target.GetType().Name} must be an object");
        FieldInfo[] stored = StoredFields.Of(target.GetType());
        foreach (JsonProperty property in fields.EnumerateObject())
        {
            // The match is exact, including case and any leading underscore, and an unknown name
            // is an error, so a misspelt key cannot pass unnoticed.
            FieldInfo? field = Array.Find(stored, f => f.Name == property.Name);
            if (field == null)
                throw new ContentException(_file, objectPath, property.Name, $"{target.GetType().Name} has no field '{property.Name}' that content can set");
            // The label starts again at the type that declares the nested value, so a fault inside
            // a record reads "RecordType.field", while objectPath still names the scene object
            // that holds it.
            object? value = Convert(property.Value, field.FieldType, objectPath, $"{target.GetType().Name}.{field.Name}");
            field.SetValue(target, value);
        }
    }

    /// <summary>
    /// The order of the tests matters: special types come first, and the general class and struct
    /// branches last, because those would otherwise take types that need their own handling. The
    /// result is boxed; null comes back only for types that can hold it.
    /// </summary>
    public object? Convert(JsonElement json, Type type, string objectPath, string field)
    {
        // The exception is returned, not thrown, so callers write "throw Fail(...)"; the compiler
        // then sees that the path ends there, and it also works after "??".
        ContentException Fail(string problem) => new(_file, objectPath, field, problem);
        // An element of a vector is named by its place: "position[0]".
        ContentException FailAt(int index, string problem) => new(_file, objectPath, $"{field}[{index}]", problem);

        Type? nullable = Nullable.GetUnderlyingType(type);
        // For an int? field, null gives null and 5 is converted again as a plain int; the boxed
        // int can be set on the nullable field as it is.
        if (nullable != null) return json.ValueKind == JsonValueKind.Null ? null : Convert(json, nullable, objectPath, field);

        if (type == typeof(string))
        {
            if (json.ValueKind == JsonValueKind.Null) return null;
            if (json.ValueKind != JsonValueKind.String) throw Fail($"expected text, got {Describe(json)}");
            return json.GetString();
        }
        if (type == typeof(bool))
        {
            if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail($"expected true or false, got {Describe(json)}");
            return json.GetBoolean();
        }
        if (type == typeof(int))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 2.5 and for values beyond the int range, so nothing is rounded or
            // cut off.
            if (json.ValueKind != JsonValueKind.Number || !json.TryGetInt32(out int i)) throw Fail($"expected a whole number, got {Describe(json)}");
            return i;
        }
        if (type == typeof(float))
        {
            if (json.ValueKind != JsonValueKind.Number) throw Fail($"expected a number, got {Describe(json)}");
            float f = json.GetSingle();
            // A number too large for a float, such as 1e39, is read as infinity instead of
            // throwing, so it has to be caught here.
            if (!float.IsFinite(f)) throw Fail("the number is out of range");
            return f;
        }
        if (type == typeof(double))
        {
            if (json.ValueKind != JsonValueKind.Number) throw Fail($"expected a number, got {Describe(json)}");
            return json.GetDouble();
        }
        if (type.IsEnum)
        {
            // TryParse also accepts digits in a string and would return a number that no member
            // has; IsDefined lets through only values the enumeration names.
            if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: false, out object? named) && Enum.IsDefined(type, named!))
                return named;
            if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int n) && Enum.IsDefined(type, n))
                return Enum.ToObject(type, n);
            throw Fail($"expected one of {string.Join(", ", Enum.GetNames(type))}, got {Describe(json)}");
        }
        if (type == typeof(Vector3)) return new Vector3(Floats(json, 3, Fail, FailAt));
        if (type == typeof(Vector2)) { float[] v = Floats(json, 2, Fail, FailAt); return new Vector2(v[0], v[1]); }
        // Every Vector4 field is read as a colour, so it also takes a hex string, or three numbers
        // with alpha 1.
        if (type == typeof(Vector4)) return Colour(json, Fail, FailAt);
        if (type == typeof(Quaternion)) return Rotation.Euler(new Vector3(Floats(json, 3, Fail, FailAt)));

        // This must stay ahead of the class branch below, which would make a new component with a
        // public parameterless constructor instead of finding the existing one.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return Reference(json, type, Fail);
        if (type == typeof(Mesh)) return MeshValue(json, Fail, FailAt);
        // An object without "asset" describes a new material in place, and keys it leaves out keep
        // what the constructor set. One with "asset" is left to the branches below.
        if (type == typeof(Material) && json.ValueKind == JsonValueKind.Object && !json.TryGetProperty("asset", out _))
        {
            var material = new Material();
            Bind(material, json, objectPath);
            return material;
        }
        if (typeof(Asset).IsAssignableFrom(type))
        {
            if (json.ValueKind == JsonValueKind.Null) return null;
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("asset", out JsonElement name) || name.ValueKind != JsonValueKind.String)
                throw Fail($"expected {{\"asset\": name}} for a {type.Name}, got {Describe(json)}");
            return _resolver.FindAsset(name.GetString()!, type) ?? throw Fail($"no {type.Name} asset named '{name.GetString()}'");
        }
        if (type.IsArray)
        {
            if (json.ValueKind != JsonValueKind.Array) throw Fail($"expected an array, got {Describe(json)}");
            Type element = type.GetElementType()!;
            var array = Array.CreateInstance(element, json.GetArrayLength());
            int i = 0;
            // Arguments are evaluated left to right, so the label uses i before i++ passes the
            // same value as the slot: the third item is labelled [2] and stored at 2.
            foreach (JsonElement item in json.EnumerateArray()) array.SetValue(Convert(item, element, objectPath, $"{field}[{i}]"), i++);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (json.ValueKind != JsonValueKind.Array) throw Fail($"expected an array, got {Describe(json)}");
            Type element = type.GetGenericArguments()[0];
            // The element type is known only at run time, so items are added through the
            // non-generic IList, which unboxes them into the typed list.
            var list = (IList)Activator.CreateInstance(type)!;
            int i = 0;
            foreach (JsonElement item in json.EnumerateArray()) list.Add(Convert(item, element, objectPath, $"{field}[{i++}]"));
            return list;
        }
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) != null)
        {
            if (json.ValueKind == JsonValueKind.Null) return null;
            if (json.ValueKind != JsonValueKind.Object) throw Fail($"expected an object for {type.Name}, got {Describe(json)}");
            object record = Activator.CreateInstance(type)!;
            Bind(record, json, objectPath);
            return record;
        }
        if (type.IsValueType && json.ValueKind == JsonValueKind.Object)
        {
            // The struct stays boxed in an object variable so that Bind writes into this very box.
            // Held in a variable of the struct's own type, it would be copied on the call and the
            // fields set would be lost.
            object record = Activator.CreateInstance(type)!;
            Bind(record, json, objectPath);
            return record;
        }
        // Types without a branch end here, such as a long given 5, and so does a struct whose JSON
        // is not an object.
        throw Fail($"content cannot set a field of type {type.Name}");
    }

    /// <summary>
    /// Null clears the reference. When both keys hold strings, "object" wins over "template". The
    /// target found is then narrowed to what the field holds: the object itself, its transform or
    /// one of its components.
    /// </summary>
    private object? Reference(JsonElement json, Type type, Func<string, ContentException> fail)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.Object) throw fail($"expected {{\"object\": path}} or {{\"template\": name}}, got {Describe(json)}");
        SceneObject? target;
        string what;
        if (json.TryGetProperty("object", out JsonElement path) && path.ValueKind == JsonValueKind.String)
        {
            what = $"object '{path.GetString()}'";
            target = _resolver.FindObject(path.GetString()!);
        }
        else if (json.TryGetProperty("template", out JsonElement name) && name.ValueKind == JsonValueKind.String)
        {
            what = $"template '{name.GetString()}'";
            // The cycle is asked about before the lookup, so a template that leads back to itself
            // is reported with its chain and FindTemplate is not called for it.
            string? cycle = _resolver.TemplateCycle(name.GetString()!);
            if (cycle != null) throw fail($"template '{name.GetString()}' refers to itself while it is being built ({cycle})");
            target = _resolver.FindTemplate(name.GetString()!);
        }
        else throw fail($"expected {{\"object\": path}} or {{\"template\": name}}, got {Describe(json)}");
        if (target == null) throw fail($"no {what}");
        if (type == typeof(SceneObject)) return target;
        if (type == typeof(Transform)) return target.Transform;
        // Where an object carries several components of the field's type, "component" names the one meant.
        if (json.TryGetProperty("component", out JsonElement componentName) && componentName.ValueKind == JsonValueKind.String)
        {
            // The name must equal the component's own class name, without namespace, and the
            // component must also fit the field's type; a base class's name does not match a
            // derived component.
            string wanted = componentName.GetString()!;
            foreach (Component c in target.AllComponents)
                if (c.GetType().Name == wanted && type.IsInstanceOfType(c)) return c;
            throw fail($"{what} has no {wanted} component that is a {type.Name}");
        }
        return target.GetComponent(type) ?? throw fail($"{what} has no {type.Name} component");
    }

    /// <summary>
    /// Shapes are tried in the order box, sphere, capsule, cylinder, and the first usable key
    /// decides. Null is refused here, unlike for assets and references.
    /// </summary>
    private static Mesh MeshValue(JsonElement json, Func<string, ContentException> fail, Func<int, string, ContentException> failAt)
    {
        if (json.ValueKind == JsonValueKind.Object)
        {
            if (json.TryGetProperty("box", out JsonElement box))
            {
                float[] size = Floats(box, 3, fail, failAt);
                // Each axis is checked by itself so the message can name it: [1, 0, 2] fails at
                // index 1.
                for (int i = 0; i < 3; i++)
                    if (!(size[i] > 0f)) throw failAt(i, $"mesh sizes must be above 0, got {size[i].ToString(CultureInfo.InvariantCulture)}");
                return Mesh.Box(new Vector3(size));
            }
            if (json.TryGetProperty("sphere", out JsonElement sphere) && sphere.ValueKind == JsonValueKind.Number) return Mesh.Sphere(Positive(sphere.GetSingle(), fail));
            if (json.TryGetProperty("capsule", out JsonElement capsule)) { float[] v = Floats(capsule, 2, fail, failAt); return Mesh.Capsule(Positive(v[0], fail), Positive(v[1], fail)); }
            if (json.TryGetProperty("cylinder", out JsonElement cylinder)) { float[] v = Floats(cylinder, 2, fail, failAt); return Mesh.Cylinder(Positive(v[0], fail), Positive(v[1], fail)); }
        }
        throw fail($"expected a mesh such as {{\"box\": [1, 1, 1]}}, {{\"sphere\": 0.5}}, {{\"capsule\": [0.2, 1]}} or {{\"cylinder\": [0.5, 1]}}, got {Describe(json)}");
    }

    /// <summary>
    /// The finite test matters for the sphere, whose radius is read straight from the JSON; capsule
    /// and cylinder sizes have already passed Floats.
    /// </summary>
    private static float Positive(float v, Func<string, ContentException> fail) => v > 0 && float.IsFinite(v) ? v : throw fail($"mesh sizes must be above 0, got {v.ToString(CultureInfo.InvariantCulture)}");

    private static Vector4 Colour(JsonElement json, Func<string, ContentException> fail, Func<int, string, ContentException> failAt)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            string s = json.GetString()!;
            // The lengths count the '#': 7 is six hex digits, 9 is eight with alpha.
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
            {
                // Six digits are moved up one byte and given full alpha, so both forms share one
                // layout: "#ff8000" is read as 0x00ff8000, becomes 0xff8000ff and gives about (1,
                // 0.502, 0, 1).
                if (s.Length == 7) rgb = (rgb << 8) | 0xFF;
                return new Vector4((rgb >> 24 & 0xFF) / 255f, (rgb >> 16 & 0xFF) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f);
            }
            throw fail($"expected a colour \"#rrggbb\" or \"#rrggbbaa\", got \"{s}\"");
        }
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 3)
        {
            float[] v = Floats(json, 3, fail, failAt);
            return new Vector4(v[0], v[1], v[2], 1f);
        }
        // Anything else lands here, so a wrong kind or length is reported as needing 4 numbers.
        // Array values are not limited to 0 to 1; [2, 2, 2, 1] is accepted.
        float[] c = Floats(json, 4, fail, failAt);
        return new Vector4(c[0], c[1], c[2], c[3]);
    }

    /// <summary>
    /// Returns exactly count finite values, so callers can index the result without checking. A
    /// wrong kind or length is blamed on the whole field, a bad element on its index.
    /// </summary>
    private static float[] Floats(JsonElement json, int count, Func<string, ContentException> fail, Func<int, string, ContentException> failAt)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count)
            throw fail($"expected an array of {count} numbers, got {Describe(json)}");
        var values = new float[count];
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw failAt(i, $"{(item.ValueKind == JsonValueKind.String ? item.GetString() : Describe(item))} is not a number");
            values[i] = item.GetSingle();
            if (!float.IsFinite(values[i])) throw failAt(i, $"{item.GetRawText()} is out of range");
            i++;
        }
        return values;
    }

    /// <summary>
    /// Objects and arrays are only named by kind, which keeps messages short; numbers, true, false
    /// and null appear as written in the file.
    /// </summary>
    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"\"{json.GetString()}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => json.GetRawText(),
    };
}
