namespace Ringfall.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    Material? instance;

    public Mesh? Mesh;
    public Material? SharedMaterial;

    /// <summary>This renderer's own copy of its material, made on first use.</summary>
    public Material Material
    {
        get
        {
            if (instance == null || instance != SharedMaterial)
            {
                instance = SharedMaterial == null ? new Material("Default", Color.White) : new Material(SharedMaterial);
                SharedMaterial = instance;
            }
            return instance;
        }
        set => SharedMaterial = instance = value;
    }
}
