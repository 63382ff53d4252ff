/*
 * Declares a component whose fields cover nested lists of records, references of several types, a
 * nullable number, an array of vectors and a rotation.
 */
using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes;

public sealed class FixtureLevel : Component
{
    public int coinsCount;
    public List<FixtureMarker> route = new();
    public List<FixtureCatalogueEntry> catalogue = new();
    public SceneObject? guyPrefab;
    public Component? fieldComponent;
    public Transform? fieldEnd;
    public Transform? firstHand;
    public FixtureWaypoint start;
    /// <summary>
    /// Starts at 5, so a null written to it differs from a field left alone.
    /// </summary>
    public int? optionalLimit = 5;
    public Vector2[] corners = Array.Empty<Vector2>();
    public Quaternion facing = Quaternion.Identity;
    public string note = "";
}
