/*
 * Gives FixtureField an enum-typed field, with Grass as its default.
 */
namespace Furrow.Platform.Tests.Scenes;

public enum FixtureSurface
{
    Grass,
    Sand,
    Mud,
}
