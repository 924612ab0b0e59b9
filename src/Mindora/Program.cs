namespace Mindora;
public static class Program
{
    public static int Main(string[] args)
    {
        // --log-console: the developer log also goes to standard output
        if (System.Array.IndexOf(args, "--log-console") >= 0) Mindora.Engine.MyDebug.ToConsole = true;
        System.Console.WriteLine("engine");
        return 0;
    }
}
