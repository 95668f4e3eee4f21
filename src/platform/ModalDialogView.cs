using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Draws a <see cref="ModalDialog"/> as a card over a dimmed screen. The dim backdrop carries a
/// full-screen collider between the UI camera and the pages, so the dialog takes every touch;
/// only its buttons "Dialog_Negative", "Dialog_Neutral" and "Dialog_Positive" act.
/// </summary>
public sealed class ModalDialogView : Overlay
{
    public const string NegativeName = "Dialog_Negative";
    public const string NeutralName = "Dialog_Neutral";
    public const string PositiveName = "Dialog_Positive";
    public override string Prefix => "Dialog_";
    // Below the house ad (z = 5), above every page and popup.
    protected override float BaseZ => 4f;
    protected override int BaseOrder => 900;
    private const float TitleSize = 0.05f;
    private const float MessageSize = 0.034f;
    private const float LineStep = MessageSize * 1.45f;
    private const float ButtonHeight = 0.085f;
    private const float Pad = 0.05f;
    private const float CaptionSize = 0.032f;
    private const float ButtonGap = 0.02f;
    // Average glyph advance of the message font, as a share of its line height, for wrapping.
    private const float GlyphWidth = 0.5f;
    // The same for the bold captions, with some room to spare.
    private const float CaptionGlyphWidth = 0.47f;

    private readonly List<TextLabel> lines = new();
    private readonly List<(SpriteRenderer panel, TextLabel caption, Action? onClick)> buttons = new();
    private SpriteRenderer card = null!;
    private TextLabel title = null!;
    private float wrappedFor = -1;

    public ModalDialog Dialog { get; private set; } = null!;

    /// <summary>The message as laid out now, one entry a line.</summary>
    public IReadOnlyList<string> MessageLines => lines.Where(l => l.GameObject.ActiveSelf).Select(l => l.Text).ToList();

    internal static ModalDialogView Create(Scene scene, ModalDialog dialog)
    {
        ModalDialogView view = null!;
        scene.Batch(() =>
        {
            var root = Root(scene, "AlertDialog");
            view = root.AddComponent<ModalDialogView>();
            view.Build(dialog);
        });
        return view;
    }

    private void Build(ModalDialog dialog)
    {
        Dialog = dialog;
        var root = GameObject;
        AddCover("Dialog_Backdrop", Color.FromHex("#000000A6"));
        card = OverlayParts.Panel(root, "Dialog_Card", BaseZ + 0.1f, OverlayParts.Card, BaseOrder + 1, corner: 0.08f, touchable: true);
        title = OverlayParts.Label(card.GameObject, "Dialog_Title", dialog.Title, TitleSize, OverlayParts.Text, BaseOrder + 2, "Roboto-Bold");
        // Android's order: neutral on the left, then negative, then positive.
        AddButton(NeutralName, dialog.Neutral, OverlayParts.Button, OverlayParts.Text);
        AddButton(NegativeName, dialog.Negative, OverlayParts.Button, OverlayParts.Text);
        AddButton(PositiveName, dialog.Positive, OverlayParts.Accent, OverlayParts.OnAccent);
        Layout();
    }

    private void AddButton(string name, (string text, Action? onClick)? button, Color color, Color textColor)
    {
        if (button is not { } b) return;
        var panel = OverlayParts.Panel(GameObject, name, BaseZ + 0.2f, color, BaseOrder + 3, corner: 0.3f, touchable: true);
        var caption = OverlayParts.Label(panel.GameObject, name + "_Caption", b.text, CaptionSize, textColor, BaseOrder + 4, "Roboto-Bold");
        buttons.Add((panel, caption, b.onClick));
    }

    protected override void LateUpdate()
    {
        // After the pages' frame steps, so this frame's touch is recorded; it can only be ours.
        var down = InputManager.clickedButton;
        foreach (var (panel, _, onClick) in buttons)
        {
            if (down != panel.GameObject.Name) continue;
            InputManager.clickedButton = "";
            Swallow();
            SoundEffects.playSound(SoundEffects.instance?.button2);
            Dismiss();
            onClick?.Invoke();
            return;
        }
        Swallow();
        Layout();
    }

    /// <summary>Takes the dialog away without an answer: nothing is called.</summary>
    public void Dismiss() => Destroy(GameObject);

    private void Layout()
    {
        FitCover();
        var w = ViewWidth;

        var cw = MathF.Min(0.95f, w * 0.92f);
        if (cw != wrappedFor) Rewrap(cw);
        var shown = lines.Count(l => l.GameObject.ActiveSelf);
        // Side by side while every caption fits its button; otherwise one full-width row each, as Android stacks them.
        var n = buttons.Count;
        var rowWidth = n == 0 ? 0 : (cw - 2 * Pad + ButtonGap) / n - ButtonGap;
        var widest = buttons.Count == 0 ? 0 : buttons.Max(b => b.caption.Text.Length) * CaptionSize * CaptionGlyphWidth;
        var stacked = n > 1 && widest > rowWidth - 0.03f;
        var buttonsHeight = stacked ? n * ButtonHeight + (n - 1) * ButtonGap : ButtonHeight;
        var ch = Pad + TitleSize + 0.035f + shown * LineStep + 0.04f + buttonsHeight + Pad;
        OverlayParts.Place(card, Vector2.Zero, new Vector2(cw, ch));

        var y = ch / 2 - Pad - TitleSize / 2;
        OverlayParts.Place(title, new Vector2(0, y));
        y -= TitleSize / 2 + 0.035f + LineStep / 2;
        foreach (var l in lines.Where(l => l.GameObject.ActiveSelf))
        {
            OverlayParts.Place(l, new Vector2(0, y));
            y -= LineStep;
        }

        var bottom = -ch / 2 + Pad + ButtonHeight / 2;
        for (var i = 0; i < n; i++)
        {
            // Stacked, the positive answer goes on top and the neutral one at the foot.
            var at = stacked
                ? new Vector2(0, bottom + i * (ButtonHeight + ButtonGap))
                : new Vector2(-cw / 2 + Pad + rowWidth / 2 + i * (rowWidth + ButtonGap), bottom);
            var size = new Vector2(stacked ? cw - 2 * Pad : rowWidth, ButtonHeight);
            OverlayParts.Place(buttons[i].panel, at, size);
            OverlayParts.Place(buttons[i].caption, new Vector2(0, -0.002f));
        }
    }

    private void Rewrap(float cardWidth)
    {
        wrappedFor = cardWidth;
        var maxChars = Math.Max(8, (int)((cardWidth - 2 * Pad) / (MessageSize * GlyphWidth)));
        var wrapped = Wrap(Dialog.Message, maxChars);
        while (lines.Count < wrapped.Count)
            lines.Add(OverlayParts.Label(card.GameObject, "Dialog_Message" + lines.Count, "", MessageSize, OverlayParts.TextDim, BaseOrder + 2));
        for (var i = 0; i < lines.Count; i++)
        {
            lines[i].GameObject.SetActive(i < wrapped.Count);
            if (i < wrapped.Count) lines[i].Text = wrapped[i];
        }
    }

    /// <summary>Greedy word wrap; a word longer than a line gets a line of its own.</summary>
    internal static List<string> Wrap(string text, int maxChars)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length == 0) line = word;
                else if (line.Length + 1 + word.Length <= maxChars) line += " " + word;
                else { result.Add(line); line = word; }
            }
            result.Add(line);
        }
        return result;
    }
}
