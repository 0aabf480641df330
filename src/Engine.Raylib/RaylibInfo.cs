/*
 * Holds the backend's name as one constant for the assembly.
 */
namespace Engine.RaylibBackend;

internal static class RaylibInfo
{
    public const string Name = "raylib";
}
