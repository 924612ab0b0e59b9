namespace Mindora;
public static class Program { public static int Main(string[] args) { System.Console.WriteLine("engine"); return 0; } }
