using Engine.Audio;
using TargetRush.Data;

namespace TargetRush.Ui;

/// <summary>The game's sound effects, heard when the player's sound setting is on and the machine has sound.</summary>
public static class Sounds
{
    /// <summary>The click of a button.</summary>
    public static void Click()
    {
        if (Profile.SoundOn && GameArt.Click is { } clip) AudioOutput.PlayOneShot(clip, 0.8f);
    }
}
