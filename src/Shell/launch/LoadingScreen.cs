/// <summary>The loading scene "PreLoading": the canvas with the loading screen's nodes and the <see cref="Preload"/> component.</summary>
public static class LoadingScreen
{
    /// <summary>Name of the first scene.</summary>
    public const string SceneName = "PreLoading";
}
