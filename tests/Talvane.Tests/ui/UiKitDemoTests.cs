/*
 * Runs the demo scene headless and taps its real controls, closing the popup with its own button
 * and reopening it from the page. The static host is set and the app statics reset before the
 * scene is loaded. A separate theory checks how setting keys become captions.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Ui;

[Collection(TestScenes.Statics)]
public class UiKitDemoTests
{
    [Fact]
    public void The_demo_scene_opens_on_its_popup_and_its_button_brings_it_back()
    {
        using var host = HeadlessHost.Create(RepoPaths.Resources, width: 800, height: 600);
        AppServices.Host = host;
        AppStatics.Reset();
        UiKitDemo.Register(host);
        host.Scenes.LoadNow(UiKitDemo.SceneName);
        host.RunFrames(2);
        var scene = host.Scenes.Current!;
        var popup = scene.Find(UiKitDemo.PopupName)!.GetComponent<Popup>()!;
        var camera = InputManager.uiCamera!;
        // Looks the object up by name at each call and projects its present position to the pixels
        // that Tap expects.
        Vector2 At(string name)
        {
            var p = camera.WorldToScreenPoint(scene.Find(name)!.Transform.Position);
            return new Vector2(p.X, p.Y);
        }
        Assert.True(popup.IsOpen);
        host.Injected.Tap(At("SettingsPopup_CloseButton"));
        host.RunFrames(2);
        Assert.False(popup.IsOpen);
        host.Injected.Tap(At("Demo_SettingsButton"));
        host.RunFrames(2);
        Assert.True(popup.IsOpen);
    }

    /// <summary>
    /// SoundRain drops its first word, and the D in Anaglyph3D or Shadows2D starts no new word.
    /// </summary>
    [Theory]
    [InlineData("SoundRain", "Rain")]
    [InlineData("NightVision", "Night Vision")]
    [InlineData("Anaglyph3D", "Anaglyph3D")]
    [InlineData("LowResolution", "Low Resolution")]
    [InlineData("Shadows2D", "Shadows2D")]
    [InlineData("Sound", "Sound")]
    public void Captions_read_as_words(string key, string caption) => Assert.Equal(caption, UiKitDemo.Caption(key));
}
