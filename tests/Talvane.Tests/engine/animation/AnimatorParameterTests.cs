/*
 * Checks controller parameters: how names become ids, how values are typed, set and read, and how
 * mistakes are reported. A parameter can be reached by name or by the hash of its name, and both
 * must lead to the same value. Adding a duplicate throws, while a wrong access at run time or a
 * faulty transition is logged and otherwise ignored, so the animator keeps running.
 */
using Tern;

namespace Talvane.Tests.Engine.Animation;

public class AnimatorParameterTests
{
    [Theory]
    // Published FNV-1a 32-bit vectors: ids must not change between runs or machines.
    [InlineData("", 0x811c9dc5u)]
    [InlineData("a", 0xe40c292cu)]
    [InlineData("foobar", 0xbf9cf968u)]
    public void IdsAreFnv1aOfTheName(string name, uint expected) =>
        Assert.Equal(unchecked((int)expected), Animator.StringToHash(name));

    [Fact]
    public void TheRigsParameterNamesGetDistinctIdsThatMatchTheControllers()
    {
        var names = new[] { "Holder", "HolderState", "Run", "Walk", "Scope", "AIM", "Fire", "Melee", "Empty", "Hide", "Jump" };
        var c = new AnimatorController();
        foreach (var n in names) c.AddParameter(n, AnimatorParameterKind.Bool);
        // Parameters are looked up by id, so two names with the same hash could not be told apart.
        Assert.Equal(names.Length, names.Select(Animator.StringToHash).Distinct().Count());
        Assert.All(names, n => Assert.Equal(Animator.StringToHash(n), c.FindParameter(n)!.Id));
        // Names differ by case only: different ids.
        Assert.NotEqual(Animator.StringToHash("Aim"), Animator.StringToHash("AIM"));
        // Letters outside ASCII must count in the hash and not be dropped or folded to a plain
        // letter.
        Assert.NotEqual(Animator.StringToHash("Ärger"), Animator.StringToHash("Arger"));
    }

    [Fact]
    public void AParameterNameCanBeAddedOnlyOnce()
    {
        var c = new AnimatorController();
        c.AddParameter("Fire", AnimatorParameterKind.Bool);
        // The name alone decides, so a different kind does not make the second parameter
        // acceptable.
        Assert.Throws<ArgumentException>(() => c.AddParameter("Fire", AnimatorParameterKind.Trigger));
    }

    [Fact]
    public void ValuesAreSetAndReadByNameOrIdAndStartAtTheirDefaults()
    {
        var c = new AnimatorController();
        // Defaults are given as numbers for each kind, and 1 means true for a bool.
        c.AddParameter("Aim", AnimatorParameterKind.Bool, 1);
        c.AddParameter("Holder", AnimatorParameterKind.Trigger);
        c.AddParameter("Ammo", AnimatorParameterKind.Int, 5);
        c.AddParameter("Speed", AnimatorParameterKind.Float, 0.25f);
        c.AddLayer("Base").AddState("S");
        var anim = AnimRig.Create(c).Animator;
        Assert.True(anim.GetBool("Aim"));
        Assert.Equal(5, anim.GetInteger("Ammo"));
        Assert.Equal(0.25f, anim.GetFloat("Speed"));

        var aim = Animator.StringToHash("Aim");
        // Setting by id and reading by name, or the other way round, shows that both reach one
        // value.
        anim.SetBool(aim, false);
        anim.SetInteger(Animator.StringToHash("Ammo"), -2);
        anim.SetFloat("Speed", 3.5f);
        anim.SetTrigger(Animator.StringToHash("Holder"));
        Assert.False(anim.GetBool("Aim"));
        Assert.Equal(-2, anim.GetInteger("Ammo"));
        Assert.Equal(3.5f, anim.GetFloat(Animator.StringToHash("Speed")));
        // A trigger is read through GetBool and stays true until it is reset or a transition uses
        // it.
        Assert.True(anim.GetBool("Holder"));
        anim.ResetTrigger("Holder");
        Assert.False(anim.GetBool("Holder"));
    }

    [Fact]
    public void AMissingOrMismatchedParameterIsLoggedOnceAndChangesNothing()
    {
        var c = new AnimatorController();
        c.AddParameter("Ammo", AnimatorParameterKind.Int, 5);
        c.AddLayer("Base").AddState("S");
        var rig = AnimRig.Create(c);
        // The calls repeat because the point is one log line for each mistake and not one for each
        // call.
        for (var i = 0; i < 3; i++)
        {
            rig.Animator.SetBool("Nope", true);
            rig.Animator.SetFloat("Ammo", 1f);
        }
        // A missing parameter reads as false, and the rejected SetFloat leaves Ammo at its default
        // of 5.
        Assert.False(rig.Animator.GetBool("Nope"));
        Assert.Equal(5, rig.Animator.GetInteger("Ammo"));
        Assert.Single(rig.Host.Log.Recent, l => l.Contains("no parameter with id"));
        Assert.Single(rig.Host.Log.Recent, l => l.Contains("\"Ammo\" is a Int, not a Float"));
    }

    [Fact]
    public void AControllersFaultsAreLoggedWhenTheAnimatorTakesIt()
    {
        var c = new AnimatorController("rig");
        c.AddParameter("Ammo", AnimatorParameterKind.Int);
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A");
        // Three faults are built in: a condition on an unknown parameter, a bool test on an int,
        // and a layer without states.
        a.AddTransition(layer.AddState("B")).WhenTrue("Missing");
        a.AddTransition(layer.States[1]).When("Ammo", ConditionMode.If, 0);
        c.AddLayer("Empty");
        var rig = AnimRig.Create(c);
        // Neither faulty transition may pass, so the layer stays in A. Running frames also shows
        // that the faults are not logged again during evaluation.
        rig.Frames(2);
        Assert.Equal("A", rig.State());
        var faults = rig.Host.Log.Recent.Where(l => l.Contains("controller \"rig\"")).ToList();
        Assert.Equal(3, faults.Count);
        Assert.Contains(faults, f => f.Contains("does not exist"));
        Assert.Contains(faults, f => f.Contains("tests Int \"Ammo\" with If"));
        Assert.Contains(faults, f => f.Contains("layer \"Empty\" has no states"));
    }
}
