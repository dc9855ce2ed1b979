using System.Collections;

namespace Wendhold.Publisher;

/// <summary>The health check: a periodic ping whose answer switches the circuit breaker and sets the retry figures.</summary>
public sealed partial class VantabelCore
{
    public bool circuitBreakerEnabled { get; internal set; }
    public int healthCheckRetryPeriod = 300;
    public int failRetryCount = 4;
    long m_NextHealthCheckMs = -1;
    long m_HealthPeriodMs;

    /// <summary>Starts a health check once its period has passed (the first one a second after start-up).</summary>
    void ScheduleHealthCheck()
    {
        if (m_NextHealthCheckMs <= 0) return;
        long now = Utils.Timestamp();
        if (now < m_NextHealthCheckMs) return;
        m_NextHealthCheckMs = now + m_HealthPeriodMs;
        StartSequence(HealthCheck());
    }

    IEnumerator HealthCheck()
    {
        string body = SdkJson.Serialize(new VantabelData { data = "", current_session_id = GetCurrentSession().start_time });
        return new GenericNetworkManager<HealthCheckResponse>().PostWithStatus(VantabelSettings.Url("/health_check"), body, (result, reply) =>
        {
            if (result.isNetworkError || result.responseCode == 0) return;
            if (result.responseCode == 200)
            {
                circuitBreakerEnabled = false;
                if (reply is not null)
                {
                    healthCheckRetryPeriod = reply.retry_period;
                    failRetryCount = reply.retry_count;
                }
            }
            else circuitBreakerEnabled = true;
        });
    }
}
