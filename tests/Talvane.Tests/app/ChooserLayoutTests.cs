/*
 * Measures the guns page and its promotion page as flat boxes in UI units, where the view is one
 * unit high, as wide as its aspect ratio and centred on the origin. ControlBox derives a box from
 * a control's layout and transform, while RifleSweep projects the rifle's mesh through the stand
 * camera into the same units, so the two can be compared. The layout tests start a ChooserRun at a
 * given window size, bring up a page by tapping, and check the boxes against the view's edges and
 * against one another. The other tests cover a resize and the full-screen covers.
 */
using System.Numerics;
using Talvane.Tests.Guns;
using Tern;

namespace Talvane.Tests.App;

/// <summary>The guns page in every window shape the resizable window allows: nothing overlaps, nothing leaves the view.</summary>
[Collection(TestScenes.Statics)]
public class ChooserLayoutTests
{
    private static readonly string[] Controls =
    {
        "Guns_PrevButton", "Guns_NextButton", "Guns_UseButton", "Guns_MoreGamesButton", "Guns_SnipersButton",
        "Guns_PromoButton", "GunName", "ChooseHint",
    };

    private readonly record struct Box(string Name, Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// The comparisons are strict, so boxes that only share an edge do not overlap: one ending
        /// at X 0.1 and one starting at X 0.1 pass.
        /// </summary>
        public bool Overlaps(Box o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
        public override string ToString() => $"{Name} [{Min.X:0.000},{Min.Y:0.000}]-[{Max.X:0.000},{Max.Y:0.000}]";
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(480, 480)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void EveryRifleLeavesRoomForTheControlsWhichStayApartAndInsideTheView(int width, int height)
    {
        using var run = new ChooserRun(adReady: false, width: width, height: height);
        // Half the view in UI units: 540 by 960 gives 0.28125 by 0.5, so X must stay within
        // ±0.28125. The cast keeps the division from being done in integers.
        var half = new Vector2((float)width / height / 2, 0.5f);
        for (var i = 0; i < run.Stand.gunObjects.Count; i++)
        {
            // Measured again for each rifle, because the boxes are compared with the rifle now on
            // the stand and the messages name that rifle.
            var boxes = Controls.Select(c => ControlBox(run, c)).ToList();
            var rifle = RifleSweep(run);
            var gun = run.Stand.getCurrentGunName();
            foreach (var b in boxes)
            {
                Assert.True(b.Min.X >= -half.X && b.Max.X <= half.X && b.Min.Y >= -0.5f && b.Max.Y <= 0.5f, $"{gun}: {b} leaves the view");
                Assert.False(b.Overlaps(rifle), $"{gun}: {b} covers the turning rifle {rifle}");
            }
            // Starting b at a + 1 compares each pair once and never a box with itself, which would
            // count as an overlap.
            for (var a = 0; a < boxes.Count; a++)
                for (var b = a + 1; b < boxes.Count; b++)
                    Assert.False(boxes[a].Overlaps(boxes[b]), $"{gun}: {boxes[a]} overlaps {boxes[b]}");
            // The loop index never picks a rifle; this tap brings up the next one, so it must come
            // after all checks of the current one.
            run.Tap("Guns_NextButton");
        }
    }

    [Theory]
    [InlineData(540, 960, "Guns_SnipersButton")]
    [InlineData(540, 960, "Guns_MoreGamesButton")]
    [InlineData(480, 480, "Guns_SnipersButton")]
    [InlineData(1280, 720, "Guns_MoreGamesButton")]
    [InlineData(2560, 1080, "Guns_SnipersButton")]
    public void ThePromotionPageKeepsItsTilesApartAndInsideTheView(int width, int height, string opener)
    {
        using var run = new ChooserRun(adReady: false, width: width, height: height);
        run.Tap(opener);
        var half = new Vector2((float)width / height / 2, 0.5f);
        var page = run.Scene.Find("MoreGamesPage")!;
        var tiles = page.GetComponentsInChildren<BoxCollider>()
            .Select(c => c.GameObject)
            .Where(o => o.Name.StartsWith("More_") && o.ActiveInHierarchy)
            .Select(o => ControlBox(run, o.Name))
            .ToList();
        // Without this and the count below, a page whose tiles were not found would pass the loops
        // with nothing checked.
        Assert.Contains(tiles, t => t.Name == "More_BackButton");
        Assert.True(tiles.Count >= 4, string.Join(", ", tiles));
        foreach (var b in tiles)
            Assert.True(b.Min.X >= -half.X && b.Max.X <= half.X && b.Min.Y >= -0.5f && b.Max.Y <= 0.5f, $"{b} leaves the view");
        for (var a = 0; a < tiles.Count; a++)
            for (var b = a + 1; b < tiles.Count; b++)
                Assert.False(tiles[a].Overlaps(tiles[b]), $"{tiles[a]} overlaps {tiles[b]}");
    }

    [Fact]
    public void ALayoutFollowsTheWindowWhenItTurnsTall()
    {
        using var run = new ChooserRun(adReady: false, width: 1280, height: 720);
        var wide = run.Scene.Find("Guns_PromoButton")!.Transform.Position;
        run.Host.Screen.Resize(540, 960);
        // The new position is read only after frames have run, so the layout has had a chance to
        // react to the resize.
        run.Host.RunFrames(2);
        var tall = run.Scene.Find("Guns_PromoButton")!.Transform.Position;
        Assert.True(tall.Y > 0.3f && wide.Y < -0.3f, $"promotion tile at {wide} then {tall}");
    }

    [Theory]
    [InlineData(true, null, "Ad_Backdrop")]
    [InlineData(false, "Guns_MoreGamesButton", "MoreGamesCover")]
    [InlineData(false, "Guns_SnipersButton", "MoreGamesCover")]
    public void TheCoversOfTheAdAndThePromotionPageHideTheRifleAndTheArrows(bool ad, string? opener, string cover)
    {
        using var run = new ChooserRun(adReady: ad, width: 540, height: 960);
        if (opener != null) run.Tap(opener);
        var sprite = run.Scene.Find(cover)!.GetComponent<SpriteRenderer>()!;
        Assert.True(sprite.GameObject.ActiveInHierarchy, $"{cover} is not shown");
        // A cover with any transparency would let the rifle and the arrows show through, whatever
        // its size.
        Assert.Equal(1f, sprite.Color.A);
        var (size, _) = Layout.Box(sprite.GameObject);
        // At 540 by 960 the cover must be at least 0.5625 wide and 1 high.
        Assert.True(size.X >= run.Host.Screen.Aspect && size.Y >= 1, $"{cover} of {size} leaves part of the view uncovered");
    }

    private static Box ControlBox(ChooserRun run, string name)
    {
        var o = run.Scene.Find(name) ?? throw new InvalidOperationException($"no control {name}");
        var (size, centre) = Layout.Box(o);
        var scale = o.Transform.LossyScale;
        // The layout box is in the control's own units, so size and centre are both scaled before
        // the position is added. A size of 2 by 1 at scale 0.1 and position (0.3, 0), centred on
        // its origin, spans X 0.2 to 0.4 and Y -0.05 to 0.05. Rotation is not taken into account.
        size *= new Vector2(scale.X, scale.Y);
        centre *= new Vector2(scale.X, scale.Y);
        var p = o.Transform.Position;
        var c = new Vector2(p.X, p.Y) + centre;
        return new Box(name, c - size / 2, c + size / 2);
    }

    /// <summary>The part of the view the current rifle covers while it turns half a round, in UI units.</summary>
    private static Box RifleSweep(ChooserRun run)
    {
        var gun = run.Stand.currentGun!;
        var cam = run.Scene.Find("StandCamera")!.GetComponent<Camera>()!;
        var saved = gun.Transform.LocalRotation;
        // Starting from the opposite extremes lets the first projected vertex set both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var screen = new Vector2(run.Host.Screen.Width, run.Host.Screen.Height);
        var aspect = screen.X / screen.Y;
        // Twelve poses, from 0 to 165 degrees. Each replaces the rifle's local rotation and does
        // not add to it.
        for (var angle = 0; angle < 180; angle += 15)
        {
            gun.Transform.LocalRotation = Euler.AngleAxis(angle, Vector3.UnitY);
            foreach (var r in gun.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (r.Mesh == null) continue;
                var m = r.Transform.LocalToWorld;
                foreach (var v in r.Mesh.Positions)
                {
                    var s = cam.WorldToScreenPoint(Vector3.Transform(v, m));
                    // Pixels become UI units: in a 1280 by 720 window the pixel (960, 360) gives
                    // (0.75 - 0.5) * 1.778 = 0.444 and 0.
                    var ui = new Vector2((s.X / screen.X - 0.5f) * aspect, s.Y / screen.Y - 0.5f);
                    min = Vector2.Min(min, ui);
                    max = Vector2.Max(max, ui);
                }
            }
        }
        // Puts the rifle back as it was, so that measuring does not change what the run goes on
        // with.
        gun.Transform.LocalRotation = saved;
        return new Box(gun.Name, min, max);
    }
}
