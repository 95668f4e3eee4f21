/*
 * Sends messages by name down a tree of objects and checks who hears them. Build loads a small
 * scene whose Ear components record each call; the tests broadcast from Root or from a child, then
 * compare the recordings. They show that a disabled component is still reached, that an object
 * switched off neither hears nor sends, and that an exception in a receiver ends in the host's log
 * instead of reaching the caller.
 */
using Tern;

namespace Talvane.Tests.Engine.Core;

public class BroadcastMessageTests
{
    /// <summary>
    /// The recorded text tells which overload ran: an argument of 7 leaves "ping 7", the plain
    /// overload leaves "ping".
    /// </summary>
    private sealed class Ear : Component
    {
        public readonly List<string> Heard = new();
        public void Ping() => Heard.Add("ping");
        public void Ping(int n) => Heard.Add("ping " + n);
        public void Boom() => throw new InvalidOperationException("boom");
        private void Quiet() => Heard.Add("quiet");
        public int Answer() { Heard.Add("answer"); return 1; }
    }

    private sealed class PlainEar : Component
    {
        public int Count;
        public void Ping() => Count++;
    }

    /// <summary>
    /// The tree is Root (Ear) with two children: Mid, which holds Deep (a disabled Ear on an active
    /// object), and Off (an enabled Ear on an inactive object).
    /// </summary>
    private static (HeadlessHost host, GameObject root, Ear top, Ear deep, Ear hidden) Build()
    {
        var host = HeadlessHost.Create();
        GameObject? root = null;
        host.Scenes.Register("t", s =>
        {
            root = s.CreateObject("Root");
            root.AddComponent<Ear>();
            var mid = s.CreateObject("Mid", root);
            s.CreateObject("Deep", mid).AddComponent<Ear>().Enabled = false;
            var off = s.CreateObject("Off", root);
            off.AddComponent<Ear>();
            off.SetActive(false);
        });
        host.Scenes.LoadNow("t");
        return (host, root!, root!.GetComponent<Ear>()!, root.FindChild("Mid/Deep")!.GetComponent<Ear>()!, root.FindChild("Off")!.GetComponent<Ear>()!);
    }

    [Theory]
    [InlineData("Ping", null, "ping")]
    [InlineData("Ping", 7, "ping 7")]
    [InlineData("Quiet", null, "quiet")]
    // A method that returns a value is no receiver; an argument of another type falls back to the plain overload.
    [InlineData("Answer", null, null)]
    [InlineData("Ping", "text", "ping")]
    public void ReachesEveryComponentOfTheObjectAndOfActiveObjectsBelow(string method, object? arg, string? expected)
    {
        var (_, root, top, deep, hidden) = Build();

        root.BroadcastMessage(method, arg);

        // A null expectation stands for silence, so both lists must then be empty.
        var want = expected == null ? Array.Empty<string>() : new[] { expected };
        Assert.Equal(want, top.Heard);
        Assert.Equal(want, deep.Heard); // disabled components hear it too
        Assert.Empty(hidden.Heard);
    }

    [Fact]
    public void AThrowingReceiverIsLoggedAndTheOthersStillHear()
    {
        var (host, root, top, _, _) = Build();
        var plain = root.AddComponent<PlainEar>();
        var other = root.FindChild("Mid")!.AddComponent<PlainEar>();

        // PlainEar has no Boom, so its counts of 1 come from the Ping that follows.
        root.BroadcastMessage("Boom");
        root.BroadcastMessage("Ping");

        Assert.Contains(host.Log.Recent, l => l.Contains("message Boom to Ear") && l.Contains("boom"));
        Assert.Equal(1, plain.Count);
        Assert.Equal(1, other.Count);
        Assert.Equal(new[] { "ping" }, top.Heard);
    }

    [Fact]
    public void AHiddenObjectSendsNothingAndAMessageWithoutReceiversIsNoFault()
    {
        var (host, root, top, _, hidden) = Build();
        // Taken after the scene has loaded, so that lines logged by Build do not count.
        var before = host.Log.Recent.Count;

        root.FindChild("Off")!.BroadcastMessage("Ping");
        root.BroadcastMessage("NobodyHasThis");

        Assert.Empty(hidden.Heard);
        Assert.Empty(top.Heard);
        Assert.Equal(before, host.Log.Recent.Count);
    }
}
