// Decides the outcome of each simulated request: the profile's fixed answer at once, or for "ask" a question that a
// person answers in the overlay (headless runs take the profile's headless answer instead).
using Plume.Engine;

namespace Plume.Device;

public sealed class AnswerDesk
{
    readonly DeviceProfile m_profile;
    readonly Queue<Question> m_pending = new();

    internal AnswerDesk(DeviceProfile profile, bool interactive)
    {
        m_profile = profile;
        Interactive = interactive;
    }

    /// <summary>Whether a person can answer (a window shows the overlay).</summary>
    public bool Interactive { get; }

    public int PendingCount => m_pending.Count;
    public Question? Current => m_pending.Count > 0 ? m_pending.Peek() : null;

    /// <summary>Raised when a question starts waiting for a person.</summary>
    public event Action<Question>? Asked;

    internal void Ask(string service, string request, Action<Outcome> reply)
    {
        var answer = m_profile.Service(service).Answer;
        if (answer != Plume.Device.Answer.Ask) { Decide(service, request, (Outcome)answer, reply); return; }
        if (!Interactive) { Decide(service, request, m_profile.HeadlessAnswer, reply); return; }
        var q = new Question(service, request, reply);
        m_pending.Enqueue(q);
        Log.Info($"device: {service} {request} waits for an answer (S succeed, F fail, C cancel)");
        Asked?.Invoke(q);
    }

    /// <summary>Answers the oldest waiting question; false when none waits.</summary>
    public bool Answer(Outcome outcome)
    {
        if (!m_pending.TryDequeue(out var q)) return false;
        Decide(q.Service, q.Request, outcome, q.Reply);
        return true;
    }

    static void Decide(string service, string request, Outcome outcome, Action<Outcome> reply)
    {
        Log.Info($"device: {service} {request} -> {outcome.ToString().ToLowerInvariant()}");
        reply(outcome);
    }
}
