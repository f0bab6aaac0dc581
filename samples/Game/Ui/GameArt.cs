using Engine.App;
using Engine.Assets;
using Engine.Audio;
using Engine.Graphics;

namespace TargetRush.Ui;

/// <summary>
/// The game's art from the asset bundles the resource update delivered into the cache directory:
/// "ui.ab" (panel, coin, click sound) ships in the packaged archive, "play.ab" (the target and its
/// prefab) comes from the resource server. A missing bundle leaves plain shapes and a warning.
/// </summary>
public static class GameArt
{
    public const string UiBundle = "ui.ab";
    public const string PlayBundle = "play.ab";

    private const int PanelBorder = 20;

    private static Sprite? panel;
    private static Sprite? coin;
    private static AudioClip? click;
    private static Sprite? target;
    private static Prefab? targetPrefab;
    private static bool uiLoaded;
    private static bool playLoaded;

    /// <summary>The rounded panel, nine-sliced so it stretches to any size.</summary>
    public static Sprite? Panel => LoadUi() ? panel : null;

    public static Sprite? Coin => LoadUi() ? coin : null;

    /// <summary>The click sound of the buttons.</summary>
    public static AudioClip? Click => LoadUi() ? click : null;

    public static Sprite? Target => LoadPlay() ? target : null;

    /// <summary>The target: a button with the target image and a life bar "Life" below it.</summary>
    public static Prefab? TargetPrefab => LoadPlay() ? targetPrefab : null;

    private static bool LoadUi()
    {
        if (uiLoaded) return panel is not null;
        uiLoaded = true;
        try
        {
            var round = LoadAB.LoadAssetInPath<Sprite>(UiBundle, "Assets/Data/ui/Textures/panel.png");
            if (round is not null) panel = new Sprite(round.Texture, border: new SpriteBorder(PanelBorder, PanelBorder, PanelBorder, PanelBorder)) { Name = "panel" };
            coin = LoadAB.LoadAssetInPath<Sprite>(UiBundle, "Assets/Data/ui/Textures/coin.png");
            click = LoadAB.LoadAssetInPath<AudioClip>(UiBundle, "Assets/Data/ui/Sounds/click.wav");
        }
        catch (AssetBundleException e)
        {
            Log.Warning($"The bundle {UiBundle} cannot be read ({e.Message}); drawing plain panels.");
        }
        return panel is not null;
    }

    private static bool LoadPlay()
    {
        if (playLoaded) return targetPrefab is not null;
        playLoaded = true;
        try
        {
            target = LoadAB.LoadAssetInPath<Sprite>(PlayBundle, "Assets/Data/play/Textures/target.png");
            targetPrefab = LoadAB.LoadAssetInPath<Prefab>(PlayBundle, "Assets/Data/play/Prefabs/target.prefab");
        }
        catch (AssetBundleException e)
        {
            Log.Warning($"The bundle {PlayBundle} cannot be read ({e.Message}); drawing plain targets.");
        }
        return targetPrefab is not null;
    }
}
