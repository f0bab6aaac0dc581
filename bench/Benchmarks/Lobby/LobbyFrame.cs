using Engine.Graphics.Software;
using Engine.Loop.Timing;

namespace Benchmarks.Lobby;

/// <summary>Writes one idle frame of the sample game's lobby as the screen's commands (<see cref="FrameRecorder"/>), for bench/IdleWindow to draw.</summary>
internal static class LobbyFrame
{
    public static void Write(string path)
    {
        FrameRecorder? recorder = null;
        using var lobby = new IdleLobby(facts => new DrawingBackend(new ManualClock(), facts, recorder = new FrameRecorder(new SoftwareDevice())));
        lobby.Step();
        recorder!.Recording = true;
        lobby.Step();
        File.WriteAllText(path, recorder.Text);
    }
}
