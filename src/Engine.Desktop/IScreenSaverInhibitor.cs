namespace Engine.Desktop;

/// <summary>One system's way of keeping the screen from dimming or locking.</summary>
internal interface IScreenSaverInhibitor : IDisposable
{
    /// <summary>Keeps the screen awake until <see cref="Release"/>.</summary>
    void Hold(string application, string reason);

    /// <summary>Lets the screen sleep again.</summary>
    void Release();
}
