/*
 * Declares one empty static class, which holds no state or behaviour.
 */
namespace Kestrelon.Engine;

internal static class EngineAssembly
{
}
