/// <summary>A neighbouring world piece that shares a seam, and the shader property that lights the seam.</summary>
public class AdjoiningWorldManipulationObjectDef
{
    public WorldManipulationObject? target;
    public string shaderProperty = "";
}
