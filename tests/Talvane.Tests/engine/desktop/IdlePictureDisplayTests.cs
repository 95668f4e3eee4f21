/*
 * Checks that a texture's GPU copy is dropped after it goes undrawn and is made again on the next
 * draw. One large picture is shown, hidden and shown again beside a small one that stays active,
 * and HasGpuCopy is read at each stage. The work runs inside display.Run on the shared host, and
 * the collected values are asserted afterwards.
 */
using System.Numerics;
using Tern;
using static Talvane.Tests.Engine.Desktop.TestScenes;

namespace Talvane.Tests.Engine.Desktop;

[Collection(DisplayCollection.Name)]
[Trait("Needs", "Display")]
public sealed class IdlePictureDisplayTests
{
    private readonly DisplayFixture display;

    public IdlePictureDisplayTests(DisplayFixture display) => this.display = display;

    [Fact]
    public void A_big_picture_left_unseen_gives_its_gpu_copy_back_and_shows_again_when_drawn()
    {
        var image = new Image(512, 512, 3);
        image.Fill(new Color(0.9f, 0.2f, 0.1f));
        var picture = new Texture(image, "Big");
        var small = new Image(64, 64, 3);
        small.Fill(Color.Green);
        var smallPicture = new Texture(small, "Small");
        var (shown, afterIdle, smallKept, again, drawn) = display.Run(host =>
        {
            var r = host.Renderer;
            // Kept so the finally block can put it back, since later tests use the same host.
            var idle = r.IdlePictureFrames;
            // Every frame drawn, even if another window covers this one.
            using var awake = host.KeepAwake();
            try
            {
                GameObject big = null!;
                DisplayFixture.Load(host, "idle-picture", s =>
                {
                    Camera(s, "Camera", Color.Black, ortho: true);
                    // As wide as the 320 by 180 view, so the picture also covers the point sampled
                    // at a quarter in from the top left.
                    var sprite = Sprite(s, "Picture", Color.White, Vector3.Zero, new Vector2(320f / 180, 1));
                    sprite.Texture = picture;
                    big = sprite.GameObject;
                    Sprite(s, "Small", Color.White, new Vector3(0, 0, -1), new Vector2(0.01f, 0.01f)).Texture = smallPicture;
                });
                // With looks 120 frames apart, the first could come fewer than 10 frames after
                // hiding; 250 frames also hold a second.
                r.IdlePictureFrames = 10;
                host.RunFrames(2);
                var before = r.HasGpuCopy(picture);
                big.SetActive(false);
                // The copies are looked over every 120 drawn frames.
                host.RunFrames(250);
                var after = r.HasGpuCopy(picture);
                var kept = r.HasGpuCopy(smallPicture);
                big.SetActive(true);
                host.RunFrames(1);
                return (before, after, kept, r.HasGpuCopy(picture), host.Render.ReadPixels());
            }
            finally { r.IdlePictureFrames = idle; }
        });

        Assert.True(shown);
        Assert.False(afterIdle);
        // The small one is drawn all along, and so keeps its copy.
        Assert.True(smallKept);
        Assert.True(again);
        AssertNear(new Color(0.9f, 0.2f, 0.1f), At(drawn, 0.25f, 0.25f));
    }
}
