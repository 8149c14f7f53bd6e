// How a command ends on a mistake in its command line or a window that cannot open: one line, no stack.
namespace Plume.Player;

public static class CommandErrors
{
    /// <summary>Runs the command; a usage mistake prints "WHO: message" and the usage and exits 2, a window that
    /// cannot open prints "WHO: message" and exits 1.</summary>
    public static int Report(string who, string usage, Func<int> command)
    {
        try
        {
            return command();
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine($"{who}: {ex.Message}\nusage: {usage}");
            return 2;
        }
        catch (Plume.Engine.NoWindowException ex)
        {
            Console.Error.WriteLine($"{who}: {ex.Message}");
            return 1;
        }
    }
}
