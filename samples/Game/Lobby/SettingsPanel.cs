using System.Numerics;
using Engine.Graphics.Text;
using Engine.Scene;
using Engine.UI.Text;
using Engine.UI.Widgets;
using TargetRush.Data;
using TargetRush.Ui;
using static TargetRush.Ui.Widgets;

namespace TargetRush.Lobby;

/// <summary>
/// The settings dialog: the sound switch (gold and "On", or dark and "Off"), resetting the best score
/// after a confirmation, and closing.
/// </summary>
public sealed class SettingsPanel
{
    private readonly Node shade;
    private readonly Node confirm;
    private readonly Toggle sound;
    private readonly Label soundState;

    public SettingsPanel(Node root, Action changed)
    {
        // As wide as the lobby's button row and as tall as from the title's top to the buttons' foot, so
        // it hides what it covers whole.
        shade = Dialog("SettingsDialog", root, new Vector2(760, 420), out var panel);
        Text("Heading", panel, Top, new Vector2(500, 60), new Vector2(0, 32), "Settings", 36, Theme.Snow);

        Text("SoundLabel", panel, TopLeft, new Vector2(300, 56), new Vector2(120, 124), "Sound", 28, Theme.Snow, HorizontalAlignment.Left);
        var box = Placed("Sound", panel, TopRight, new Vector2(120, 56), new Vector2(-120, 124));
        Panel(box, Theme.Night);
        // The fill is the track's rounded shape, inset.
        var check = Panel(Stretched("Check", box, 4), Theme.Gold);
        check.ReceivesInput = false;
        soundState = Text(Stretched("State", box), "", 26, Theme.Snow);
        sound = box.AddComponent<Toggle>();
        sound.Checkmark = check;
        sound.OnValueChanged.AddListener(on =>
        {
            Profile.SoundOn = on;
            ShowSound();
        });

        Button("ResetBest", panel, Top, new Vector2(300, 60), new Vector2(0, 222), "Reset best score", Theme.Coral, AskReset, 24);
        var close = Button("Close", panel, Bottom, new Vector2(200, 60), new Vector2(0, -36), "Close", Theme.Gold, Hide, 26);
        Keys(shade, close, close);

        confirm = Dialog("ConfirmReset", root, new Vector2(520, 260), out var question);
        Text("Question", question, Top, new Vector2(460, 90), new Vector2(0, 40), "Reset your best score to 0?", 28, Theme.Snow);
        Button("Yes", question, BottomLeft, new Vector2(200, 60), new Vector2(40, -32), "Reset", Theme.Coral, () =>
        {
            Profile.ResetBestScore();
            changed();
            confirm.Hide();
        }, 24);
        var no = Button("No", question, BottomRight, new Vector2(200, 60), new Vector2(-40, -32), "Keep it", Theme.Gold, confirm.Hide, 24);
        Keys(confirm, no, no);
    }

    public void Show()
    {
        // Setting the toggle without notifying keeps the listener from writing the profile back on
        // opening, which is why ShowSound has to be called by hand.
        sound.SetIsOnWithoutNotify(Profile.SoundOn);
        ShowSound();
        shade.ShowFront();
    }

    private void ShowSound()
    {
        soundState.Text = sound.IsOn ? "On" : "Off";
        soundState.Color = sound.IsOn ? Theme.Night : Theme.Mist;
    }

    private void AskReset() => confirm.ShowFront();

    private void Hide() => shade.Hide();
}
