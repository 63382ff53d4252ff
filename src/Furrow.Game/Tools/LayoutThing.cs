using System.Numerics;

namespace Furrow.Game.Tools;

/// <summary>One thing of a layout: its kind and where it stands on the ground, from the crowd's start.</summary>
public readonly record struct LayoutThing(LayoutKind Kind, Vector2 Place);
