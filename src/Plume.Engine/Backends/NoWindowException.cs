// A window was asked for and none can open (no display, or one whose server does not answer): the commands report
// it as one line, not as a crash.
namespace Plume.Engine;

public sealed class NoWindowException(string message) : InvalidOperationException(message);
