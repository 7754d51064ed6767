using HarvestIsles.Platform.Hosting;

namespace HarvestIsles.Platform.Scene;

/// <summary>
/// Runs one component step; a failure is written to the debug log and the frame goes on, so one broken
/// component never takes the game down. Test hosts ask for the failure to be rethrown instead.
/// </summary>
internal static class SafeCall
{
    public static void Run(Component c, Action<Component> step)
    {
        try
        {
            step(c);
        }
        catch (Exception e) when (!(GameHost.Current?.RethrowComponentErrors ?? true))
        {
            Log.Error($"{c}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    public static void Run<TArg>(Component c, Action<Component, TArg> step, TArg arg)
    {
        try
        {
            step(c, arg);
        }
        catch (Exception e) when (!(GameHost.Current?.RethrowComponentErrors ?? true))
        {
            Log.Error($"{c}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }
}
