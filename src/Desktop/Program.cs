namespace NineTrials.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Nine Trials: the window is not built yet.");
        return 0;
    }
}
