// The crash-reporting SDK as the shell calls it at start-up.
namespace Plume.Host;

public interface ICrashReporter
{
    void SetDebugMode(bool debug);
    void Init(string appId);
    void EnableExceptionHandler();
}
