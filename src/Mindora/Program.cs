namespace Mindora;

public static class Program
{
    public static int Main(string[] args) => Shell.Run(args);
}
