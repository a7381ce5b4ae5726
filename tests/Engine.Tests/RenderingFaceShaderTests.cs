using System.Numerics;
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class RenderingFaceShaderTests : EngineTest
{
    static Material Face(float x, float y, float angry, float confused, bool moodCells = true)
    {
        var m = new Material(FaceShader.Name);
        m.SetFloat("_X_Value", x);
        m.SetFloat("_Y_Value", y);
        m.SetFloat("_Angry", angry);
        m.SetFloat("_Confused", confused);
        if (moodCells)
        {
            m.SetVector("_Angry_Cell", new Vector4(3, 1, 0, 0));
            m.SetVector("_Confused_Cell", new Vector4(0, 2, 0, 0));
        }
        return m;
    }

    public static TheoryData<Material, int, int> Cells => new()
    {
        { Face(5, 1, 0, 0), 5, 1 },          // the cell the floats name
        { Face(5, 1, 0.5f, 0), 5, 1 },       // angry only above a half
        { Face(5, 1, 1, 0), 3, 1 },
        { Face(5, 1, 1, 0.5f), 0, 2 },       // confused wins over angry
        { Face(5, 1, 1, 0.5f, false), 5, 1 },// no mood cells: the floats' cell
        { Face(-2, 9, 0, 0), 0, 7 },         // outside the atlas: its edge
    };

    [Theory, MemberData(nameof(Cells))]
    public void A_face_shows_its_cell_or_the_cell_of_its_mood(Material face, int x, int y) =>
        Assert.Equal((x, y), FaceShader.Cell(face));

    [Fact]
    public void Other_shaders_are_no_faces_and_a_cell_maps_to_its_square_of_a_top_down_atlas()
    {
        var plain = new Material("Unlit");
        plain.SetFloat("_X_Value", 2);
        Assert.Null(FaceShader.Cell(plain));
        Assert.True(new Material(FaceShader.Name).HasProperty("_Invert"));

        // cell (3, 1): columns 3/8 to 4/8, rows 1/8 to 2/8 from the top; v runs up the image
        Assert.Equal(new Vector4(0.375f, 0.25f, 0.125f, -0.125f), FaceShader.UvRect((3, 1)));
        Assert.Equal(Color.white, FaceShader.Tint(plain));
        plain.SetColor("_Color_2", Color.red);
        Assert.Equal(Color.red, FaceShader.Tint(plain));
    }
}
