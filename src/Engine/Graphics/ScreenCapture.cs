namespace Engine.Graphics;

/// <summary>Screenshots: the main camera (or, without one, the canvases on black) rendered off screen and read back.</summary>
public static class ScreenCapture
{
    /// <summary>Renders a frame at the screen's size and returns it as a new readable texture.</summary>
    public static Texture2D CaptureAsTexture()
    {
        var width = Screen.Width;
        var height = Screen.Height;
        var target = RenderTexture.GetTemporary(width, height);
        var previous = RenderTexture.Active;
        try
        {
            var camera = Camera.Main;
            if (camera is null)
            {
                Camera.RenderInto(target, Color.Black);
            }
            else
            {
                var own = camera.TargetTexture;
                camera.TargetTexture = target;
                try { camera.Render(); }
                finally { camera.TargetTexture = own; }
            }
            RenderTexture.Active = target;
            var shot = new Texture2D(width, height);
            shot.ReadPixels(new RectInt(0, 0, width, height), 0, 0);
            shot.Apply();
            return shot;
        }
        finally
        {
            RenderTexture.Active = previous;
            RenderTexture.ReleaseTemporary(target);
        }
    }

    /// <summary>Saves a screenshot as a PNG file.</summary>
    public static void CaptureToFile(string path)
    {
        var shot = CaptureAsTexture();
        File.WriteAllBytes(path, shot.EncodeToPng());
        shot.Destroy();
    }
}
