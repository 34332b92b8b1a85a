namespace Starsign.Engine.Scene;

/// <summary>The door to the contact system.</summary>
public sealed partial class World
{
    /// <summary>Whether trigger shapes on these two layers can meet; all layers meet unless told otherwise.</summary>
    public void SetLayersMeet(int a, int b, bool meet) => contacts.SetLayersMeet(a, b, meet);

    public bool LayersMeet(int a, int b) => contacts.LayersMeet(a, b);
}
