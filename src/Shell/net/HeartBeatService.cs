using System.Collections;
using Engine.Loop.Routines;
using Engine.Loop.Timing;

namespace ZANDREL.Remote;

/// <summary>
/// Watches the server's heartbeat for a <see cref="NetClient"/>: a frame routine on the client that
/// closes the connection with <see cref="NetState.ConnHeartBeatLost"/> when no heartbeat came for longer than the allowed silence.
/// </summary>
public class HeartBeatService
{
    /// <summary>Allowed silence and check period in seconds: floor(interval × 1.5).</summary>
    public float m_interval;

    /// <summary>Frame-clock time of the last dispatched server heartbeat, or of the start of the check.</summary>
    public float m_lastTime;

    /// <summary>The client whose routine runs the check and whose connection it closes.</summary>
    protected NetClient m_client;

    /// <summary>The running check, or null.</summary>
    public Routine? CheckHB;

    /// <summary>A watch for <paramref name="client"/> that allows floor(1.5 × <paramref name="interval"/>) seconds of silence.</summary>
    public HeartBeatService(NetClient client, float interval)
    {
        m_client = client;
        m_interval = MathF.Floor(interval * 1.5f);
    }

    /// <summary>Starts the check afresh on the client; the silence counts from now.</summary>
    public void Start()
    {
        Stop();
        CheckHB = m_client.StartRoutine(CheckHeartBeat());
    }

    /// <summary>Ends the running check, if any.</summary>
    public void Stop()
    {
        if (CheckHB is null) return;
        m_client.StopRoutine(CheckHB);
        CheckHB = null;
    }

    /// <summary>Counts a server heartbeat as received now.</summary>
    public void OnResHeartBeat() => m_lastTime = Time.Seconds;

    private IEnumerator CheckHeartBeat()
    {
        m_lastTime = Time.Seconds;
        while (true)
        {
            if (Time.Seconds - m_lastTime > m_interval)
            {
                CheckHB = null;
                m_client.Close(NetState.ConnHeartBeatLost);
                yield break;
            }
            yield return new WaitForSeconds(m_interval);
        }
    }
}
