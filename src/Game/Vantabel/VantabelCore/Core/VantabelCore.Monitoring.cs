/*
 * Samples the connection state, frame rate and memory on successive calls of Monitor. Each call
 * can add one rate to a 60-slot ring; once a second the ring's mean goes into the shared
 * MonitoringUtils lists, which OnFocusLost copies into a record and clears.
 */
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>Monitoring: the connection state, the frame-rate samples and the memory figures taken once a second.</summary>
public sealed partial class VantabelCore
{
    readonly float[] _fpsBuffer = new float[60];
    float _lastUpdated;
    int _c;
    float _fps;
    bool lastInternetState = true;

    void Monitor()
    {
        bool online = Reachability.isOnline;
        if (online != lastInternetState)
        {
            lastInternetState = online;
            VantabelLog.Log("INTERNET CONNECTION", "Connection State Changed: " + (online ? "Connected" : "Disconnected"));
            OnInternetConnectionChanged?.Invoke(online);
        }

        float dt = Time.unscaledDeltaTime;
        // A zero step would store infinity, which would make the mean non-finite until that slot
        // was overwritten. A step of 0.02 s stores 50.
        if (dt > 0f)
        {
            _fpsBuffer[_c] = 1f / dt;
            _c = (_c + 1) % _fpsBuffer.Length;
        }
        if (Time.time - _lastUpdated >= 1f)
        {
            _lastUpdated = Time.time;
            var monitoring = MonitoringUtils.GetInstance();
            if (openResponse.internal_config?.memory_usage_enabled ?? false)
            {
                var (systemMb, usedMb, percent) = DeviceFacts.Memory();
                monitoring.systemMemory = systemMb;
                monitoring.memoryUsage = usedMb;
                monitoring.memoryUsagePercentage = percent;
            }
            float sum = 0f;
            for (int i = 0; i < _fpsBuffer.Length; i++) sum += _fpsBuffer[i];
            _fps = MathF.Round(sum / _fpsBuffer.Length);
            if (float.IsFinite(_fps))
            {
                // Both lists grow together, so an entry in one belongs to the same index in the
                // other.
                monitoring.fpsLogs.Add(Math.Round((double)_fps, 1));
                monitoring.currentLevelLog.Add(MetaDataUtils.GetInstance().GetCurrentLevel());
            }
        }
    }
}
