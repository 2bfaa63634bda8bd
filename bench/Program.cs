/*
 * Picks a benchmark by the first argument, hands it the remaining ones and returns its result as
 * the exit code. With no arguments the mode is an empty string, which matches no case, so the
 * usage line is printed and 2 returned.
 */
namespace NineTrials.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "";
        var rest = args.Skip(1).ToArray();
        switch (mode)
        {
            case "engine": return EngineBench.Run(rest);
            case "physics": return PhysicsBench.Run(rest);
            case "render": return RenderBench.Run(rest);
            case "sim": return SimBench.Run(rest);
            case "startup": return StartupBench.Run(rest);
            case "nav": return NavBench.Run(rest);
            case "loads": return LoadsBench.Run(rest);
            case "monkey": return MonkeyBench.Run(rest);
            case "presses": return PressBench.Run(rest);
            default:
                Console.Error.WriteLine("usage: bench <engine|physics|render|sim|nav|startup|loads|monkey|presses> [options]");
                return 2;
        }
    }
}
