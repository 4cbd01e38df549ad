/*
 * Converts JSON by declared type: Read settles null and nullable types, passes reference objects
 * to the ContentFile, tries the known types in turn and treats what is left as a plain object.
 * Containers and plain objects call back into Read one level deeper, the latter through
 * ReadMembers, which looks members up in SerializedMembers and sets them. ObjectReader calls
 * ReadMembers only after its objects exist, because a "$ref" is resolved the moment it is read;
 * Resources calls Read for a whole data asset. Bad values throw a ContentException carrying the
 * token's position, while unknown member names only log a warning.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>
/// Turns the JSON of a serialized member into a value of the member's type: numbers, bools, strings, enums by name,
/// vectors as {"x","y","z"}, rotations as Euler degrees (or "x","y","z","w"), colours as {"r","g","b","a"} or
/// "#RRGGBB", layer masks as a layer name or a list of them, curves as a list of keys, arrays and lists, string-keyed dictionaries, nested plain objects, and engine objects through
/// {"$ref": id} (same file) or {"$resource": path}; sprites as a picture's {"$resource": path} or a generated shape
/// {"shape", "size", "cornerRadius"}; UI callbacks as a list of calls {"target": {"$ref": id}, "method": name} of
/// public parameterless methods. In a list of data records, an entry whose file cannot be read is logged and left
/// null, so that one broken record drops only itself. Only the member's declared type decides what is created.
/// </summary>
internal sealed class ValueReader(ContentFile file)
{
    /// <summary>
    /// Bounds the recursion so that deep data ends in an error with a position, not a stack
    /// overflow. Each member, array or list item and dictionary entry costs one level: depth 64 is
    /// still read, 65 is refused.
    /// </summary>
    private const int MaxDepth = 64;

    public object? Read(JToken token, Type type, int depth = 0)
    {
        if (depth > MaxDepth) throw file.Error(token, "values nest too deep");
        if (token.Type == JTokenType.Null)
        {
            // Null suits reference types and nullable value types only; for an int or Vector3
            // there would be nothing to store.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null) throw file.Error(token, $"null is not a {Describe(type)}");
            return null;
        }
        // From here on an int? is read as an int; the boxed result can be set on the nullable
        // member as it is.
        Type? inner = Nullable.GetUnderlyingType(type);
        if (inner is not null) type = inner;

        // Tested before any type, so a plain record or sprite may come by reference too. It also
        // means that a dictionary with a key "$ref" or "$resource" is taken for a reference.
        if (token is JObject refObj && (refObj.ContainsKey("$ref") || refObj.ContainsKey("$resource"))) return ReadReference(refObj, type);
        if (type == typeof(string)) return token.Type == JTokenType.String ? (string?)token : throw Mismatch(token, type);
        if (type == typeof(bool)) return token.Type == JTokenType.Boolean ? (bool)token : throw Mismatch(token, type);
        if (type.IsEnum) return ReadEnum(token, type);
        // A char is a primitive as well, so it is given by its code: 65 gives 'A', while the text
        // "A" is refused.
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(token, type);
        // In this and the other component types a missing key counts as 0, so {"y": 2} is the
        // vector (0, 2).
        if (type == typeof(Vector2)) { var o = Obj(token, type); return new Vector2(F(o, "x"), F(o, "y")); }
        if (type == typeof(Vector3)) { var o = Obj(token, type); return new Vector3(F(o, "x"), F(o, "y"), F(o, "z")); }
        if (type == typeof(Vector4)) { var o = Obj(token, type); return new Vector4(F(o, "x"), F(o, "y"), F(o, "z"), F(o, "w")); }
        if (type == typeof(Vector2Int)) { var o = Obj(token, type); return new Vector2Int(I(o, "x"), I(o, "y")); }
        if (type == typeof(Vector3Int)) { var o = Obj(token, type); return new Vector3Int(I(o, "x"), I(o, "y"), I(o, "z")); }
        if (type == typeof(Quaternion)) return ReadRotation(token);
        if (type == typeof(Color)) return ReadColor(token);
        if (type == typeof(LayerMask)) return ReadLayerMask(token);
        if (type == typeof(AnimationCurve)) return ReadCurve(token);
        if (type == typeof(UI.Sprite)) return ReadShape(token);
        if (type == typeof(UI.UIEvent)) return ReadCalls(token);
        if (type == typeof(Rect)) { var o = Obj(token, type); return new Rect(F(o, "x"), F(o, "y"), F(o, "width"), F(o, "height")); }
        if (type == typeof(Bounds))
        {
            var o = Obj(token, type);
            // An absent center or size is read from an empty object and becomes the zero vector;
            // an explicit null is refused, as Vector3 is a value type.
            return new Bounds((Vector3)Read(o["center"] ?? new JObject(), typeof(Vector3), depth + 1)!, (Vector3)Read(o["size"] ?? new JObject(), typeof(Vector3), depth + 1)!);
        }
        // Both valid forms have already returned above, so whatever arrives here for an engine
        // object is an inline value, which cannot create one.
        if (typeof(EngineObject).IsAssignableFrom(type)) throw file.Error(token, $"a {type.Name} is given as {{\"$ref\": id}} or {{\"$resource\": path}}");
        if (type.IsArray) return ReadArray(token, type.GetElementType()!, depth);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(token, type, depth);
        // Only the exact List and Dictionary types are matched. A member declared as an interface
        // such as IList falls through to ReadPlainObject, which refuses it.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            return ReadDictionary(token, type, depth);
        return ReadPlainObject(token, type, depth);
    }

    /// <summary>Sets the members named in <paramref name="fields"/> on <paramref name="target"/>.</summary>
    public void ReadMembers(JObject fields, object target, int depth = 0)
    {
        // The runtime type is used, so members declared by a derived class are found. Members the
        // data does not name keep the value they already have.
        Type type = target.GetType();
        foreach (JProperty p in fields.Properties())
        {
            SerializedMember? m = SerializedMembers.Find(type, p.Name);
            if (m is null)
            {
                // The error is built only for its message, which holds the position; it is not
                // thrown, so one unknown name does not stop the rest.
                Log.Warning(file.Error(p, $"{type.Name} has no serialized member {Quote.Value(p.Name)}; ignored").Message);
                continue;
            }
            // The value is complete before the member is touched, but members set earlier in the
            // loop stay set if this one fails.
            object? value = Read(p.Value, m.Type, depth + 1);
            try { m.Set(target, value); }
            catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException)
            {
                // Reflection wraps an exception thrown by a property setter, so the inner
                // exception holds the real reason. An ArgumentException without an inner one
                // speaks for itself.
                throw file.Error(p.Value, $"cannot set {type.Name}.{m.Name}: {(e.InnerException ?? e).Message}");
            }
        }
    }

    private object? ReadReference(JObject o, Type type)
    {
        // When both keys are present "$ref" wins, and other keys in the object are ignored without
        // a warning.
        if (o["$ref"] is { } r)
        {
            if (r.Type != JTokenType.String) throw file.Error(r, "\"$ref\" takes an id text");
            return file.ResolveReference(r, (string)r!, type);
        }
        JToken res = o["$resource"]!;
        if (res.Type != JTokenType.String) throw file.Error(res, "\"$resource\" takes a path text");
        return file.ResolveResource(res, (string)res!, type);
    }

    private object ReadEnum(JToken token, Type type)
    {
        // The number is first read as the enum's underlying type, so 300 for a byte enum is an
        // error and does not wrap to 44.
        if (token.Type == JTokenType.Integer)
        {
            // A number that names no member would reach the code that uses the field as a value it cannot handle.
            object value = Enum.ToObject(type, ReadNumber(token, Enum.GetUnderlyingType(type)));
            // IsDefined knows only single named values, so combinations need the second test: with
            // A = 1 and B = 2, the number 3 passes for a flags enum and fails for a plain one.
            if (Enum.IsDefined(type, value) || (type.IsDefined(typeof(FlagsAttribute), false) && FlagsCover(type, value))) return value;
            throw file.Error(token, $"{Quote.Bare(token)} is not a member of {type.Name} ({Members(type)})");
        }
        // Names only ("A" or "A, B" for flags): a number in a text is no name.
        if (token.Type == JTokenType.String && ((string)token!).Split(',').All(n => Enum.GetNames(type).Contains(n.Trim())))
            return Enum.Parse(type, (string)token!);
        throw file.Error(token, $"{Quote.Value(token)} is not a member of {type.Name} ({Members(type)})");
    }

    /// <summary>
    /// Lists members as "A = 1, B = 2" for error texts, with the numbers because an enum may be
    /// given either way.
    /// </summary>
    private static string Members(Type type) =>
        string.Join(", ", Enum.GetNames(type).Select(n => string.Create(CultureInfo.InvariantCulture, $"{n} = {Convert.ToInt64(Enum.Parse(type, n), CultureInfo.InvariantCulture)}")));

    private static bool FlagsCover(Type type, object value)
    {
        long all = 0;
        foreach (object v in Enum.GetValues(type)) all |= Convert.ToInt64(v, CultureInfo.InvariantCulture);
        long bits = Convert.ToInt64(value, CultureInfo.InvariantCulture);
        // No bit may lie outside the union of the members. With 1, 2 and 4 the union is 7: 5
        // leaves nothing over, 8 leaves 8 and is refused. Zero passes even when no member is zero.
        return (bits & ~all) == 0;
    }

    private object ReadNumber(JToken token, Type type)
    {
        // Numbers written as text, such as "5", are not converted.
        if (token.Type is not (JTokenType.Integer or JTokenType.Float)) throw Mismatch(token, type);
        bool integral = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
        // The token's form decides, not its value: 2.0 is a float token and is refused for an
        // integer field although it is whole.
        if (integral && token.Type == JTokenType.Float) throw file.Error(token, $"{Quote.Bare(token)} is not a whole number ({Describe(type)})");
        // Integers past 64 bits parse as big integers, which convert to nothing: a float field takes one as a double.
        object parsed = ((JValue)token).Value!;
        if (parsed is System.Numerics.BigInteger big)
        {
            // A float or decimal member goes on with the double: a 1 followed by 20 zeros becomes
            // 1E+20. If that is still too large, the checks below catch it, as infinity or as an
            // overflow.
            if (integral) throw file.Error(token, $"{Quote.Bare(token)} is out of range for {Describe(type)}");
            parsed = (double)big;
        }
        object value;
        try { value = Convert.ChangeType(parsed, type, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw file.Error(token, $"{Quote.Bare(token)} is out of range for {Describe(type)}"); }
        catch (InvalidCastException) { throw Mismatch(token, type); }
        // Past a float's range the conversion gives infinity, which no field means.
        if ((value is float f && !float.IsFinite(f)) || (value is double d && !double.IsFinite(d))) throw file.Error(token, $"{Quote.Bare(token)} is out of range for {Describe(type)}");
        // The box holds exactly the requested type, which the callers rely on when they unbox with
        // (int) or (float).
        return value;
    }

    private Quaternion ReadRotation(JToken token)
    {
        JObject o = Obj(token, typeof(Quaternion));
        // The presence of "w" alone picks the meaning: {"y": 90} is a turn of 90 degrees, {"y": 0,
        // "w": 1} is a raw quaternion, whose components are passed on without normalizing.
        return o.ContainsKey("w") ? new Quaternion(F(o, "x"), F(o, "y"), F(o, "z"), F(o, "w")) : QuaternionX.Euler(F(o, "x"), F(o, "y"), F(o, "z"));
    }

    private Color ReadColor(JToken token)
    {
        if (token.Type == JTokenType.String)
            return Color.TryParseHtmlString((string?)token, out Color c) ? c : throw file.Error(token, $"{Quote.Value(token)} is not a colour");
        JObject o = Obj(token, typeof(Color));
        // Alpha needs its own default, because F would give 0 and make a colour without "a" fully
        // transparent.
        return new Color(F(o, "r"), F(o, "g"), F(o, "b"), o.ContainsKey("a") ? F(o, "a") : 1f);
    }

    // A layer name, a list of names, or the mask as a number.
    private LayerMask ReadLayerMask(JToken token)
    {
        // The number is the bit mask itself, not a layer index: 256 selects layer 8. It must fit a
        // signed int, so all 32 layers are written as -1.
        if (token.Type == JTokenType.Integer) return new LayerMask((int)ReadNumber(token, typeof(int)));
        if (token.Type == JTokenType.String) return new LayerMask(1 << LayerOf(token));
        if (token is not JArray names) throw Mismatch(token, typeof(LayerMask));
        int mask = 0;
        foreach (JToken n in names)
            mask |= 1 << (n.Type == JTokenType.String ? LayerOf(n) : throw file.Error(n, "a layer mask lists layer names"));
        // Names for layers 8 and 9 give 256 | 512 = 768; repeated names change nothing, and an
        // empty list gives 0, a mask without layers.
        return new LayerMask(mask);
    }

    private int LayerOf(JToken name)
        => Layers.NameToLayer((string)name!) is >= 0 and var l ? l : throw file.Error(name, $"{Quote.Value(name)} is not a layer name");

    // A list of keys {"time", "value", "inTangent", "outTangent"} (tangents default to 0), or {"keys": [...]}.
    private AnimationCurve ReadCurve(JToken token)
    {
        JToken keysToken = token is JObject o ? o["keys"] ?? throw file.Error(token, "a curve needs \"keys\"") : token;
        JArray keys = keysToken as JArray ?? throw Mismatch(keysToken, typeof(AnimationCurve));
        var result = new Keyframe[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            JObject k = Obj(keys[i], typeof(Keyframe));
            // Checked here because F would turn a missing time or value into 0 and quietly move
            // the key.
            if (k["time"] is null || k["value"] is null) throw file.Error(k, "a curve key needs \"time\" and \"value\"");
            result[i] = new Keyframe(F(k, "time"), F(k, "value"), F(k, "inTangent"), F(k, "outTangent"));
        }
        return new AnimationCurve(result);
    }

    // A generated shape; a picture comes by "$resource".
    private UI.Sprite ReadShape(JToken token)
    {
        JObject o = Obj(token, typeof(UI.Sprite));
        if (o["shape"] is not { } shape) throw file.Error(token, "a sprite is {\"$resource\": path} or a shape {\"shape\", \"size\", \"cornerRadius\"}");
        var kind = (UI.SpriteShape)ReadEnum(shape, typeof(UI.SpriteShape));
        // The default applies only when "size" is absent as a whole: {"x": 50} gives 50 by 0, not
        // 50 by 100.
        Vector2 size = o["size"] is { } s ? (Vector2)Read(s, typeof(Vector2))! : new Vector2(100f, 100f);
        float radius = o["cornerRadius"] is { } r ? (float)ReadNumber(r, typeof(float)) : 0.25f;
        return UI.Sprite.CreateShape(kind, size, radius, o["name"] is { Type: JTokenType.String } n ? (string)n! : null);
    }

    // Calls bound when the file is read: the target is an object or component of this file.
    private UI.UIEvent ReadCalls(JToken token)
    {
        JArray calls = token as JArray ?? throw Mismatch(token, typeof(UI.UIEvent));
        var result = new UI.UIEvent();
        foreach (JToken c in calls)
        {
            JObject o = Obj(c, typeof(UI.UIEvent));
            JToken at = o["target"] ?? throw file.Error(o, "a call needs a \"target\" ({\"$ref\": id})");
            JToken methodToken = o["method"] ?? throw file.Error(o, "a call needs a \"method\"");
            if (methodToken.Type != JTokenType.String) throw file.Error(methodToken, "\"method\" takes a method name");
            var target = (EngineObject)Read(at, typeof(EngineObject))!;
            string name = (string)methodToken!;
            // An object's id stands for the first of its components that has the method.
            IEnumerable<EngineObject> candidates = target is GameObject go ? go.Components : [target];
            (EngineObject Owner, System.Reflection.MethodInfo Method)? found = candidates
                .Select(c => (c, c.GetType().GetMethod(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes)))
                .Where(p => p.Item2 is not null).Select(p => ((EngineObject, System.Reflection.MethodInfo)?)(p.c, p.Item2!)).FirstOrDefault();
            // The cast to a nullable tuple above lets FirstOrDefault give null when no candidate
            // matches, not a tuple of nulls. Method names are matched with case, and overloads
            // that take parameters are not considered.
            if (found is not { } f) throw file.Error(methodToken, $"{target.GetType().Name} {Quote.Value(target.Name)} has no public method {Quote.Bare(name)}()");
            result.AddCall(f.Owner, f.Method);
        }
        return result;
    }

    private Array ReadArray(JToken token, Type element, int depth)
    {
        // Unlike a list of records, an array fails as a whole when any item fails.
        JArray a = token as JArray ?? throw Mismatch(token, element.MakeArrayType());
        var result = Array.CreateInstance(element, a.Count);
        for (int i = 0; i < a.Count; i++) result.SetValue(Read(a[i], element, depth + 1), i);
        return result;
    }

    private IList ReadList(JToken token, Type type, int depth)
    {
        JArray a = token as JArray ?? throw Mismatch(token, type);
        Type element = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        bool records = Resources.IsDataAssetType(element);
        foreach (JToken item in a)
        {
            // Only an entry that is nothing but a "$resource" gets this leniency; a mistake in a
            // record written inline still fails the file that holds the list.
            if (records && item is JObject { Count: 1 } r && r.ContainsKey("$resource"))
            {
                try { list.Add(Read(item, element, depth + 1)); }
                catch (ContentException e)
                {
                    Log.Error(e.Message);
                    // The null keeps later entries at their index: if the second of three records
                    // is broken, the third is still at index 2. Code that uses such a list must
                    // expect nulls.
                    list.Add(null);
                }
                continue;
            }
            list.Add(Read(item, element, depth + 1));
        }
        return list;
    }

    private IDictionary ReadDictionary(JToken token, Type type, int depth)
    {
        JObject o = token as JObject ?? throw Mismatch(token, type);
        Type valueType = type.GetGenericArguments()[1];
        var dict = (IDictionary)Activator.CreateInstance(type)!;
        // Keys are kept exactly as written, so "Hp" and "hp" are two entries here, whereas member
        // names fall back to ignoring case.
        foreach (JProperty p in o.Properties()) dict[p.Name] = Read(p.Value, valueType, depth + 1);
        return dict;
    }

    private object ReadPlainObject(JToken token, Type type, int depth)
    {
        JObject o = token as JObject ?? throw Mismatch(token, type);
        // Structs pass without a constructor, since the activator can make a zeroed one.
        if (type.IsAbstract || type.IsInterface || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null))
            throw file.Error(token, $"{Describe(type)} cannot be created from data (no public parameterless constructor)");
        object target = Activator.CreateInstance(type)!;
        // The depth is passed on unchanged because ReadMembers adds the level itself. For a struct
        // the members are set on the boxed copy, and that same box is returned.
        ReadMembers(o, target, depth);
        return target;
    }

    private JObject Obj(JToken token, Type type) => token as JObject ?? throw Mismatch(token, type);

    private float F(JObject o, string key)
    {
        JToken? t = o[key];
        // Only an absent key gives 0; an explicit null is a token of its own and fails in
        // ReadNumber.
        if (t is null) return 0f;
        return (float)ReadNumber(t, typeof(float));
    }

    private int I(JObject o, string key) => o[key] is { } t ? (int)ReadNumber(t, typeof(int)) : 0;

    /// <summary>
    /// Returns the exception for the caller to throw, so that it fits into "?? throw" and
    /// conditional expressions.
    /// </summary>
    private ContentException Mismatch(JToken token, Type type) => file.Error(token, $"expected {Describe(type)}, found {token.Type.ToString().ToLowerInvariant()}");

    private static string Describe(Type t) => t switch
    {
        _ when t == typeof(int) => "an integer",
        _ when t == typeof(float) || t == typeof(double) => "a number",
        _ when t == typeof(string) => "a string",
        _ when t == typeof(bool) => "true or false",
        _ => t.Name,
    };
}
