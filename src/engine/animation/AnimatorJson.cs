/*
 * Turns a JSON text into an AnimatorController. Parse reads parameters first, then clips into a
 * dictionary, then layers, because states look their clips up by name; controller.Check runs last
 * over the whole graph. ReadLayer goes over the states twice, first to create them and then to
 * link their transitions. The small readers at the end pass along a path such as
 * "layers[0].states[1]", which goes into the message of a fault. A missing optional field takes
 * its fallback, while one that is present with the wrong type, null included, is a fault.
 */
using System.Numerics;
using System.Text.Json;

namespace Tern;

/// <summary>
/// Reads an animator controller and its clips from JSON, so a rig's animation can live as data
/// beside its model. A fault throws a <see cref="FormatException"/> that says where it is, as in
/// "layers[0].states[1].transitions[0].to". The shape:
/// <code>
/// { "name": "rig",
///   "parameters": [ { "name": "Fire", "kind": "bool", "default": 0 } ],
///   "clips": { "fire": { "length": 0.5, "loop": false,
///       "tracks": [ { "path": "Rifle/Bolt", "property": "position", "interpolation": "smooth",
///                     "keys": [ [0, 0, 0, 0], [0.2, 0, 0, -0.1] ] } ],
///       "events": [ { "time": 0, "function": "SniperSound", "int": 1 } ] } },
///   "layers": [ { "name": "Base", "weight": 1, "blend": "override", "default": "Idle",
///       "states": [ { "name": "Idle", "clip": "idle", "speed": 1, "behaviours": [ "FireForce" ],
///           "transitions": [ { "to": "Fire", "conditions": [ [ "Fire", "if" ] ], "exitTime": 1,
///                              "duration": 0.1, "interrupt": false } ] } ],
///       "anyState": [ { "to": "Fire", "conditions": [ [ "Ammo", "greater", 0 ] ], "self": false } ] } ] }
/// </code>
/// Properties are position, scale, euler (degrees) and rotation (keys [t, x, y, z, w]);
/// interpolation is step, linear (the default) or smooth; condition modes are those of
/// <see cref="ConditionMode"/>, in any case.
/// </summary>
public static class AnimatorJson
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Errors from reading the file, such as a missing one, pass through unwrapped.
    /// </summary>
    public static AnimatorController Load(string path, Func<string, StateBehaviour?>? behaviours = null) =>
        Parse(File.ReadAllText(path), behaviours);

    /// <param name="behaviours">makes a state behaviour from its name; null when the document names none</param>
    public static AnimatorController Parse(string json, Func<string, StateBehaviour?>? behaviours = null)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException ex) { throw new FormatException($"not JSON: {ex.Message}", ex); }
        // The elements read below are views into doc and fail once it is disposed, so all reading,
        // lazy iterators included, has to finish inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            // TryGetProperty throws its own exception on anything but an object, so the kind is
            // checked first.
            Expect(root, JsonValueKind.Object, "the document");
            var controller = new AnimatorController(OptString(root, "name", "", "controller"));

            foreach (var (p, at) in Objects(root, "parameters", ""))
                controller.AddParameter(String(p, "name", at), Parse<AnimatorParameterKind>(String(p, "kind", at), at + ".kind"),
                    OptNumber(p, "default", at, 0f));

            var clips = new Dictionary<string, AnimationClip>();
            if (root.TryGetProperty("clips", out var clipsEl))
            {
                Expect(clipsEl, JsonValueKind.Object, "clips");
                // A repeated clip name replaces the earlier clip. Clips that no state uses are
                // still read and checked, then dropped.
                foreach (var c in clipsEl.EnumerateObject()) clips[c.Name] = ReadClip(c.Name, c.Value, "clips." + c.Name);
            }

            foreach (var (l, at) in Objects(root, "layers", ""))
                ReadLayer(controller, l, at, clips, behaviours);

            // Conditions are not matched with parameters while layers are read, so this is where a
            // misspelt parameter or a mode of the wrong kind shows up. All faults go into one
            // message, joined by semicolons.
            var faults = controller.Check();
            if (faults.Count > 0) throw new FormatException(string.Join("; ", faults));
            return controller;
        }
    }

    private static AnimationClip ReadClip(string name, JsonElement el, string at)
    {
        Expect(el, JsonValueKind.Object, at);
        // The length must be above zero because playback divides by it to wrap a looping clip.
        var clip = new AnimationClip(name, Positive(Number(el, "length", at), at + ".length"), OptBool(el, "loop", at, false));
        foreach (var (t, tat) in Objects(el, "tracks", at))
        {
            var path = String(t, "path", tat);
            var property = String(t, "property", tat);
            var mode = t.TryGetProperty("interpolation", out _) ? Parse<Interpolation>(String(t, "interpolation", tat), tat + ".interpolation") : Interpolation.Linear;
            // ToList runs the number checks now. Missing keys and an empty list both give a count
            // of 0 and the same fault.
            var keys = Items(t, "keys", tat).Select(k => Numbers(k.el, k.at)).ToList();
            if (keys.Count == 0) throw new FormatException($"{tat}.keys: a track needs at least one key");
            // The clip's own ArgumentException gets the track's place added. The FormatExceptions
            // thrown inside are not ArgumentExceptions and pass the catch unchanged.
            try
            {
                switch (property.ToLowerInvariant())
                {
                    case "position": clip.AddPosition(path, mode, Vectors(keys, tat)); break;
                    case "scale": clip.AddScale(path, mode, Vectors(keys, tat)); break;
                    case "euler": clip.AddEulerRotation(path, mode, Vectors(keys, tat)); break;
                    case "rotation": clip.AddRotation(path, mode, Rotations(keys, tat)); break;
                    default: throw new FormatException($"{tat}.property: \"{property}\" is not position, scale, euler or rotation");
                }
            }
            catch (ArgumentException ex) { throw new FormatException($"{tat}.keys: {ex.Message}", ex); }
        }
        foreach (var (e, eat) in Objects(el, "events", at))
        {
            // Absent means no argument, which differs from 0. A number such as 1.5, or one beyond
            // 32 bits, is refused, not rounded.
            int? arg = e.TryGetProperty("int", out var a)
                ? (a.ValueKind == JsonValueKind.Number && a.TryGetInt32(out var i) ? i : throw new FormatException($"{eat}.int: not a whole number"))
                : null;
            clip.AddEvent(Number(e, "time", eat), String(e, "function", eat), arg);
        }
        return clip;
    }

    private static void ReadLayer(AnimatorController controller, JsonElement el, string at,
        Dictionary<string, AnimationClip> clips, Func<string, StateBehaviour?>? behaviours)
    {
        var layer = controller.AddLayer(String(el, "name", at));
        // Not limited here; AnimatorLayerRuntime clamps it to 0..1, so 1.5 acts as 1.
        layer.DefaultWeight = OptNumber(el, "weight", at, 1f);
        if (el.TryGetProperty("blend", out _)) layer.BlendMode = Parse<LayerBlendMode>(String(el, "blend", at), at + ".blend");

        var states = Objects(el, "states", at).ToList();
        // States first, so that transitions may point forwards.
        foreach (var (s, sat) in states)
        {
            var name = String(s, "name", sat);
            AnimationClip? clip = null;
            if (s.TryGetProperty("clip", out _))
            {
                var clipName = String(s, "clip", sat);
                // Clip names match by exact case, unlike enum values and property names.
                clip = clips.GetValueOrDefault(clipName) ?? throw new FormatException($"{sat}.clip: no clip \"{clipName}\"");
            }
            // AddState refuses a duplicate too, but its message would lack the place in the
            // document.
            if (layer.FindState(name) != null) throw new FormatException($"{sat}.name: a second state \"{name}\"");
            var state = layer.AddState(name, clip);
            state.Speed = OptNumber(s, "speed", sat, 1f);
            foreach (var (b, bat) in Items(s, "behaviours", sat))
            {
                if (b.ValueKind != JsonValueKind.String) throw new FormatException($"{bat}: not a name");
                // No factory and a factory that returns null end in the same fault, so a document
                // that names behaviours needs a factory that knows them all.
                var made = behaviours?.Invoke(b.GetString()!) ?? throw new FormatException($"{bat}: no behaviour \"{b.GetString()}\"");
                state.AddBehaviour(made);
            }
        }
        // Without this field the layer keeps the first state added, which AddState has made the
        // default. This has to follow the loop above, since the name is looked up among the
        // states.
        if (el.TryGetProperty("default", out _))
        {
            var name = String(el, "default", at);
            layer.DefaultState = layer.FindState(name) ?? throw new FormatException($"{at}.default: no state \"{name}\"");
        }
        foreach (var (s, sat) in states)
        {
            // Cannot be null: the first pass added a state under this very name or threw.
            var state = layer.FindState(String(s, "name", sat))!;
            foreach (var (t, tat) in Objects(s, "transitions", sat))
                ReadTransition(state.AddTransition(Target(layer, t, tat)), t, tat);
        }
        foreach (var (t, tat) in Objects(el, "anyState", at))
        {
            var transition = layer.AddAnyStateTransition(Target(layer, t, tat));
            // Off unless asked for, so a condition that stays true does not restart the state it
            // leads to. Only any-state transitions read this field.
            transition.CanTransitionToSelf = OptBool(t, "self", tat, false);
            ReadTransition(transition, t, tat);
        }
    }

    private static AnimatorState Target(AnimatorLayer layer, JsonElement t, string at)
    {
        var to = String(t, "to", at);
        return layer.FindState(to) ?? throw new FormatException($"{at}.to: no state \"{to}\" in layer \"{layer.Name}\"");
    }

    private static void ReadTransition(AnimatorTransition transition, JsonElement t, string at)
    {
        // When absent, ExitTime is left alone; a null one makes the runtime skip the exit test,
        // which 0 does not.
        if (t.TryGetProperty("exitTime", out _)) transition.ExitTime = Number(t, "exitTime", at);
        // A negative duration is read as 0, a cut, and not refused.
        transition.Duration = Math.Max(0f, OptNumber(t, "duration", at, 0f));
        transition.CanInterrupt = OptBool(t, "interrupt", at, false);
        foreach (var (c, cat) in Items(t, "conditions", at))
        {
            Expect(c, JsonValueKind.Array, cat);
            var parts = c.EnumerateArray().ToList();
            if (parts.Count is < 2 or > 3 || parts[0].ValueKind != JsonValueKind.String || parts[1].ValueKind != JsonValueKind.String)
                throw new FormatException($"{cat}: a condition is [parameter, mode] or [parameter, mode, threshold]");
            // Without a third part the threshold is 0, so ["Ammo", "greater"] means the same as
            // ["Ammo", "greater", 0].
            var threshold = 0f;
            if (parts.Count == 3)
                threshold = parts[2].ValueKind == JsonValueKind.Number ? parts[2].GetSingle() : throw new FormatException($"{cat}[2]: not a number");
            transition.When(parts[0].GetString()!, Parse<ConditionMode>(parts[1].GetString()!, cat + "[1]"), threshold);
        }
    }

    /// <summary>
    /// The first number is the time: [0.2, 0, 0, -0.1] becomes a key at 0.2 with the vector (0, 0,
    /// -0.1). ToArray makes the length check run here and not later.
    /// </summary>
    private static Vector3Key[] Vectors(List<float[]> keys, string at) => keys.Select((k, i) => k.Length == 4
        ? new Vector3Key(k[0], new Vector3(k[1], k[2], k[3]))
        : throw new FormatException($"{at}.keys[{i}]: a key is [time, x, y, z]")).ToArray();

    /// <summary>
    /// The quaternion takes the numbers in the order x, y, z, w and is not normalised here.
    /// </summary>
    private static RotationKey[] Rotations(List<float[]> keys, string at) => keys.Select((k, i) => k.Length == 5
        ? new RotationKey(k[0], new Quaternion(k[1], k[2], k[3], k[4]))
        : throw new FormatException($"{at}.keys[{i}]: a rotation key is [time, x, y, z, w]")).ToArray();

    // Small readers that name the place of a fault.

    private static IEnumerable<(JsonElement el, string at)> Objects(JsonElement obj, string name, string at)
    {
        // Lazy like Items: an element is checked when the caller reaches it, after earlier ones
        // have been handled.
        foreach (var (el, where) in Items(obj, name, at))
        {
            Expect(el, JsonValueKind.Object, where);
            yield return (el, where);
        }
    }

    private static IEnumerable<(JsonElement el, string at)> Items(JsonElement obj, string name, string at)
    {
        var where = at.Length == 0 ? name : $"{at}.{name}";
        Expect(obj, JsonValueKind.Object, at.Length == 0 ? "the document" : at);
        // A missing list counts as an empty one, so optional lists need no test at the call.
        if (!obj.TryGetProperty(name, out var arr)) yield break;
        Expect(arr, JsonValueKind.Array, where);
        var i = 0;
        // The index goes into the path: the second state of the first layer is
        // "layers[0].states[1]".
        foreach (var item in arr.EnumerateArray()) yield return (item, $"{where}[{i++}]");
    }

    private static float[] Numbers(JsonElement el, string at)
    {
        Expect(el, JsonValueKind.Array, at);
        return el.EnumerateArray().Select(n => n.ValueKind == JsonValueKind.Number ? n.GetSingle() : throw new FormatException($"{at}: not all numbers")).ToArray();
    }

    private static void Expect(JsonElement el, JsonValueKind kind, string at)
    {
        // Knows two kinds, list and object; any other kind would be described as an object.
        if (el.ValueKind != kind) throw new FormatException($"{at}: expected {(kind == JsonValueKind.Array ? "a list" : "an object")}");
    }

    private static JsonElement Field(JsonElement obj, string name, string at)
    {
        Expect(obj, JsonValueKind.Object, at);
        return obj.TryGetProperty(name, out var v) ? v : throw new FormatException($"{(at.Length == 0 ? "" : at + ".")}{name}: missing");
    }

    private static string String(JsonElement obj, string name, string at)
    {
        var v = Field(obj, name, at);
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"{at}.{name}: not a text");
    }

    private static string OptString(JsonElement obj, string name, string at, string fallback) =>
        obj.TryGetProperty(name, out _) ? String(obj, name, at) : fallback;

    private static float Number(JsonElement obj, string name, string at)
    {
        var v = Field(obj, name, at);
        return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new FormatException($"{at}.{name}: not a number");
    }

    private static float OptNumber(JsonElement obj, string name, string at, float fallback) =>
        obj.TryGetProperty(name, out _) ? Number(obj, name, at) : fallback;

    private static bool OptBool(JsonElement obj, string name, string at, bool fallback)
    {
        if (!obj.TryGetProperty(name, out var v)) return fallback;
        // Only a JSON true or false will do; 1 or "true" is a fault.
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"{at}.{name}: not true or false"),
        };
    }

    private static float Positive(float v, string at) => v > 0 ? v : throw new FormatException($"{at}: must be above 0");

    /// <summary>
    /// TryParse also accepts numerals, including ones without a named value, and names joined by
    /// commas; IsDefined turns away results that match no name. The fault lists the names that
    /// would do, in lower case.
    /// </summary>
    private static T Parse<T>(string text, string at) where T : struct, Enum =>
        Enum.TryParse<T>(text, ignoreCase: true, out var v) && Enum.IsDefined(v)
            ? v
            : throw new FormatException($"{at}: \"{text}\" is not one of {string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}");
}
