// Makes an object's drawables sort as one unit against the rest of the world.
namespace Engine.Rendering;

/// <summary>
/// Every drawable under this object takes the group's layer and order (and the group's distance
/// from the camera) when sorted against drawables outside it; inside the group they sort by their
/// own keys. A group inside another group joins the outer one.
/// </summary>
public sealed class SortingGroup : Component
{
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
}
