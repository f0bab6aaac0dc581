namespace Engine.Assets;

/// <summary>A bundle file that cannot be opened, or an asset in it that cannot be read; the message names the file.</summary>
public sealed class AssetBundleException : IOException
{
    /// <summary>A failure to read a bundle, described by <paramref name="message"/>.</summary>
    public AssetBundleException(string message)
        : base(message)
    {
    }

    /// <summary>A failure to read a bundle, described by <paramref name="message"/> and caused by <paramref name="inner"/>.</summary>
    public AssetBundleException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
