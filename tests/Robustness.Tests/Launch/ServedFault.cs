namespace Robustness.Tests.Launch;

/// <summary>How the scripted resource server answers one request.</summary>
public enum ServedFault
{
    /// <summary>The file with status 200, or 404 when there is none.</summary>
    None,

    /// <summary>Status 404 with a short page.</summary>
    NotFound,

    /// <summary>Status 500 with a short page.</summary>
    ServerError,

    /// <summary>The headers and half the body, then the connection is reset.</summary>
    DropMidBody,

    /// <summary>The headers and half the body, then not one byte more until the server stops.</summary>
    Stall,

    /// <summary>The headers and half the body, then not one byte more until <see cref="ScriptedResourceServer.ResumePaused"/>, then the rest.</summary>
    Pause,

    /// <summary>Not one byte, not even the headers, until <see cref="ScriptedResourceServer.ResumePaused"/>, then the whole answer.</summary>
    Mute,

    /// <summary>The file sent slowly, in small pieces with pauses in between.</summary>
    Slow,

    /// <summary>Status 200 without a length and a body that never ends: 64 KiB pieces until the client goes away.</summary>
    Endless,

    /// <summary>The file one byte at a time, with a pause after each (<see cref="ScriptedResourceServer.TricklePause"/>).</summary>
    Trickle,

    /// <summary>Status 302 back to the same address: a redirect loop.</summary>
    RedirectLoop,
}
