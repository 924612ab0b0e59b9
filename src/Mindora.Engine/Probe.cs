/*
 * Answers the constant text "engine", needing no setup or stored state.
 */
namespace Mindora.Engine;
public static class Probe { public static string Name => "engine"; }
