namespace Engine.Assets;

/// <summary>A bundle file that cannot be opened, or an asset in it that cannot be read; the message names the file.</summary>
public sealed class AssetBundleException : IOException
{
    public AssetBundleException(string message)
        : base(message)
    {
    }

    public AssetBundleException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
