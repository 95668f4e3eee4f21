/*
 * Checks the JSON form of a controller from three sides: a parsed document must play correctly, a
 * faulty one must be refused with the place of its fault, and one on disk must load the same way.
 * The playing and loading tests share the Rig document, so a change to it affects both. Behaviours
 * are named in the JSON and turned into objects by a callback which the caller passes in.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Animation;

public class AnimatorJsonTests
{
    /// <summary>
    /// Counts entries, which shows that the instance returned by the callback is the one attached
    /// to the state.
    /// </summary>
    private sealed class Marker : StateBehaviour
    {
        public int Entered;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => Entered++;
    }

    /// <summary>
    /// Fire is listed before Idle although Idle is the default, so a loader that just took the
    /// first state would be caught. The mode names "Greater" and "less" differ in case on purpose
    /// of coverage: both must be accepted. Fire lasts 0.5 s at speed 2, which is 0.25 s of real
    /// time, or two of the rig's 0.125 s frames.
    /// </summary>
    private const string Rig = """
        {
          "name": "rig",
          "parameters": [ { "name": "Fire", "kind": "trigger" }, { "name": "Ammo", "kind": "int", "default": 3 } ],
          "clips": {
            "idle": { "length": 1, "loop": true,
              "tracks": [ { "path": "Rifle/Bolt", "property": "position", "keys": [ [0, 1, 0, 0] ] } ] },
            "fire": { "length": 0.5,
              "tracks": [
                { "path": "Rifle/Bolt", "property": "position", "interpolation": "linear", "keys": [ [0, 0, 0, 0], [0.5, 4, 0, 0] ] },
                { "path": "Rifle", "property": "euler", "interpolation": "smooth", "keys": [ [0, 0, 20, 0] ] },
                { "path": "Rifle", "property": "scale", "interpolation": "step", "keys": [ [0, 2, 2, 2] ] }
              ],
              "events": [ { "time": 0, "function": "SniperSound", "int": 1 }, { "time": 0.25, "function": "ScopeFn" } ] }
          },
          "layers": [ {
            "name": "Base", "default": "Idle",
            "states": [
              { "name": "Fire", "clip": "fire", "speed": 2, "behaviours": [ "Marker" ],
                "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
              { "name": "Idle", "clip": "idle",
                "transitions": [ { "to": "Fire", "conditions": [ [ "Fire", "if" ], [ "Ammo", "Greater", 0 ] ], "duration": 0 } ] }
            ],
            "anyState": [ { "to": "Idle", "conditions": [ [ "Ammo", "less", 0 ] ] } ]
          } ]
        }
        """;

    [Fact]
    public void ALoadedControllerPlaysItsClipsTransitionsEventsAndBehaviours()
    {
        var marker = new Marker();
        // The callback gets the name from the "behaviours" list, and null means that the name is
        // unknown.
        var controller = AnimatorJson.Parse(Rig, name => name == "Marker" ? marker : null);
        var rig = AnimRig.Create(controller);
        rig.Frames(1);
        Assert.Equal("Idle", rig.State());
        Assert.Equal(1f, rig.Bolt.LocalPosition.X);

        rig.Animator.SetTrigger("Fire");
        // The first frame enters Fire at time 0, and the second moves the clip on by 0.125 s times
        // 2. The bolt runs from 0 to 4 over 0.5 s, so at 0.25 s it stands at 2.
        rig.Frames(2); // the transition, then 0.25 s of the clip at speed 2
        Assert.Equal("Fire", rig.State());
        Assert.Equal(1, marker.Entered);
        Assert.Equal(2f, rig.Bolt.LocalPosition.X, 4);
        Assert.Equal(20f, rig.Rifle.LocalEulerAngles.Y, 2);
        Assert.Equal(new Vector3(2, 2, 2), rig.Rifle.LocalScale);
        // The event at time 0 fires on entry and the one at 0.25 s when the clock lands exactly on
        // it. The int argument shows up only where the JSON gives one.
        Assert.Equal(new[] { "SniperSound(1)", "ScopeFn" }, rig.Sink.Calls);
        // Another 0.25 s of clip time reaches 0.5 s, the end, so exit time 1 leads back to Idle.
        rig.Frames(1);
        Assert.Equal("Idle", rig.State());
        // Idle has no scale track, so the rifle returns to its rest scale instead of keeping
        // Fire's 2.
        Assert.Equal(Vector3.One, rig.Rifle.LocalScale);

        // With Ammo at 0 the trigger alone is not enough, because 0 is not greater than 0 and all
        // conditions of a transition must hold. The any-state transition fails as well, since 0 is
        // not less than 0.
        rig.Animator.SetInteger("Ammo", 0);
        rig.Animator.SetTrigger("Fire");
        rig.Frames(1);
        Assert.Equal("Idle", rig.State());
    }

    /// <summary>
    /// Each row pairs a document with a part of the expected message, usually the path to the fault
    /// and then the reason. Single quotes stand for double quotes to avoid escapes, so a row cannot
    /// hold an apostrophe as data.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "{ 'layers': [", "not JSON" },
        { "[]", "the document: expected an object" },
        { "{ 'parameters': [ { 'name': 'P', 'kind': 'vector' } ] }", "parameters[0].kind: \"vector\" is not one of bool, trigger, int, float" },
        { "{ 'clips': { 'c': { 'length': 0 } } }", "clips.c.length: must be above 0" },
        { "{ 'clips': { 'c': { 'length': 1, 'tracks': [ { 'path': '', 'property': 'colour', 'keys': [[0,1,1,1]] } ] } } }", "clips.c.tracks[0].property" },
        { "{ 'clips': { 'c': { 'length': 1, 'tracks': [ { 'path': '', 'property': 'position', 'keys': [[0,1,1]] } ] } } }", "clips.c.tracks[0].keys[0]: a key is [time, x, y, z]" },
        { "{ 'clips': { 'c': { 'length': 1, 'tracks': [ { 'path': '', 'property': 'rotation', 'keys': [[0,0,0,0,1]] , 'interpolation': 'cubic' } ] } } }", "clips.c.tracks[0].interpolation" },
        { "{ 'clips': { 'c': { 'length': 1, 'tracks': [ { 'path': '', 'property': 'scale', 'keys': [[1,1,1,1],[0,1,1,1]] } ] } } }", "clips.c.tracks[0].keys: key times must rise" },
        { "{ 'clips': { 'c': { 'length': 1, 'events': [ { 'time': 0, 'function': 'F', 'int': 1.5 } ] } } }", "clips.c.events[0].int: not a whole number" },
        { "{ 'layers': [ { 'name': 'L', 'states': [ { 'name': 'A', 'clip': 'nope' } ] } ] }", "layers[0].states[0].clip: no clip \"nope\"" },
        { "{ 'layers': [ { 'name': 'L', 'states': [ { 'name': 'A', 'transitions': [ { 'to': 'B' } ] } ] } ] }", "layers[0].states[0].transitions[0].to: no state \"B\"" },
        { "{ 'layers': [ { 'name': 'L', 'states': [ { 'name': 'A' }, { 'name': 'A' } ] } ] }", "layers[0].states[1].name: a second state" },
        { "{ 'layers': [ { 'name': 'L', 'default': 'X', 'states': [ { 'name': 'A' } ] } ] }", "layers[0].default: no state \"X\"" },
        { "{ 'layers': [ { 'name': 'L', 'states': [ { 'name': 'A', 'behaviours': [ 'Ghost' ] } ] } ] }", "layers[0].states[0].behaviours[0]: no behaviour \"Ghost\"" },
        { "{ 'layers': [ { 'name': 'L', 'states': [ { 'name': 'A' } ], 'anyState': [ { 'to': 'A', 'conditions': [ [ 'P', 'sometimes' ] ] } ] } ] }", "layers[0].anyState[0].conditions[0][1]" },
        { "{ 'layers': [ { 'name': 'L', 'states': [ { 'name': 'A' } ], 'anyState': [ { 'to': 'A', 'conditions': [ [ 'P' ] ] } ] } ] }", "a condition is [parameter, mode]" },
        { "{ 'layers': [ { 'name': 'L', 'states': [ { 'name': 'A' } ], 'anyState': [ { 'to': 'A', 'conditions': [ [ 'P', 'if' ] ] } ] } ] }", "a parameter that does not exist" },
        { "{ 'layers': [ { 'name': 'L', 'states': [ 'A' ] } ] }", "layers[0].states[0]: expected an object" },
        { "{ 'layers': [ { 'name': 'L', 'weight': 'heavy', 'states': [ { 'name': 'A' } ] } ] }", "layers[0].weight: not a number" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyDocumentSaysWhereItsFaultIs(string json, string message)
    {
        // Assert.Throws wants exactly FormatException, so broken JSON syntax must surface as that
        // type too and not as the JSON reader's own exception. The callback knows no behaviour,
        // which is what makes the "Ghost" row fail.
        var ex = Assert.Throws<FormatException>(() => AnimatorJson.Parse(json.Replace('\'', '"'), _ => null));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void ALoadedControllerReadsFromAFile()
    {
        var dir = Directory.CreateTempSubdirectory("anim-json-");
        // The directory is deleted in the finally block, so a failed assertion leaves nothing
        // behind.
        try
        {
            var path = Path.Combine(dir.FullName, "rig.json");
            File.WriteAllText(path, Rig);
            // Rig names a behaviour, so the callback has to return an object for the load to
            // succeed.
            var c = AnimatorJson.Load(path, _ => new Marker());
            Assert.Equal("rig", c.Name);
            // States keep the order of the document, while the default comes from its own entry.
            Assert.Equal(new[] { "Fire", "Idle" }, c.Layers[0].States.Select(s => s.Name));
            Assert.Equal("Idle", c.Layers[0].DefaultState!.Name);
            // Defaults are held as float for an int parameter too, hence 3f.
            Assert.Equal(3f, c.FindParameter("Ammo")!.DefaultValue);
        }
        finally { dir.Delete(true); }
    }
}
