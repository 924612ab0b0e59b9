namespace Mindora;
public static class Program { public static int Main(string[] args) { System.Console.WriteLine(Mindora.Engine.Probe.Name); return 0; } }
