/*
 * Checks that KeyShortcuts turns a key press into a down event for a named control, and that open
 * modals or a hidden control block it. Run builds a page with the control, the key map and an
 * EventRecorder, plus a closed settings popup. Pressed sends Enter and reports whether the
 * recorder saw the control's name.
 */
using System.Numerics;
using Talvane.Tests.Input;
using Talvane.Tests.Ui;
using Tern;

namespace Talvane.Tests.Input;

[Collection(TestScenes.Statics)]
public class KeyShortcutsTests
{
    private static UiRun Run() => UiRun.Create((s, ui) =>
    {
        var page = ui.Group(null, "Page");
        TestScenes.AddControl(s, "Guns_UseButton", new Vector3(0, -0.3f, 0), parent: page);
        page.AddComponent<KeyShortcuts>().keys[Key.Enter] = "Guns_UseButton";
        page.AddComponent<EventRecorder>();
        ui.Popup(null, "SettingsPopup", "SETTINGS");
    });

    private static bool Pressed(UiRun run)
    {
        var seen = run.Find("Page").GetComponent<EventRecorder>()!.Seen;
        // Earlier presses must go, or a success from a previous call would count for this one.
        seen.Clear();
        run.Host.Injected.Press(Key.Enter);
        // The down event may show in either frame, so the helper does not depend on which.
        run.Host.RunFrames(2);
        return seen.Any(e => e.down == "Guns_UseButton");
    }

    [Fact]
    public void A_key_presses_its_control_only_while_no_modal_is_open()
    {
        using var run = Run();
        var popup = run.Find("SettingsPopup").GetComponent<Popup>()!;
        Assert.True(Pressed(run));

        popup.Open();
        Assert.False(Pressed(run));
        popup.Close();
        Assert.True(Pressed(run));

        var dialog = new ModalDialog("Rate Us", "Please").SetPositiveButton("Rate", null).Show(run.Scene);
        // The dialog gets a frame to take effect, both after Show and after Dismiss, while the
        // popup's Open and Close are tested straight away.
        run.Host.RunFrames(1);
        Assert.False(Pressed(run));
        dialog.Dismiss();
        run.Host.RunFrames(1);
        Assert.True(Pressed(run));
    }

    [Fact]
    public void A_hidden_control_is_not_pressed()
    {
        using var run = Run();
        run.Find("Guns_UseButton").SetActive(false);
        Assert.False(Pressed(run));
    }
}
