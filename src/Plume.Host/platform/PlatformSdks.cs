// The native SDKs in use; a missing one logs one warning and its calls do nothing.
using Plume.Engine;

namespace Plume.Host;

public static class PlatformSdks
{
    static ICrashReporter? s_crash;
    static IAnalytics? s_analytics;

    public static ICrashReporter CrashReporter
    {
        get => s_crash ??= new MissingSdk("crash reporting");
        set => s_crash = value;
    }

    public static IAnalytics Analytics
    {
        get => s_analytics ??= new MissingSdk("analytics");
        set => s_analytics = value;
    }

    sealed class MissingSdk(string kind) : ICrashReporter, IAnalytics
    {
        /// <summary>
        /// Kept per instance, so crash reporting and analytics each warn once, whichever call comes
        /// first.
        /// </summary>
        bool m_warned;

        void Warn()
        {
            if (m_warned) return;
            m_warned = true;
            Log.Warning($"no {kind} SDK on this platform; its calls are ignored");
        }

        public void SetDebugMode(bool debug) => Warn();
        public void Init(string appId) => Warn();
        public void EnableExceptionHandler() => Warn();
        public void Init(string appId, string channelId, string custom) => Warn();
    }
}
