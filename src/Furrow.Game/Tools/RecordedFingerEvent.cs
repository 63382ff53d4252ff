using System.Numerics;
using Furrow.Platform.Input;

namespace Furrow.Game.Tools;

/// <summary>One finger event of a recorded run: the frame (counted from 1) whose input phase took it, the finger, down / move / up, and the screen position in pixels.</summary>
public readonly record struct RecordedFingerEvent(long Frame, int Finger, FingerReportKind Kind, Vector2 Position);
