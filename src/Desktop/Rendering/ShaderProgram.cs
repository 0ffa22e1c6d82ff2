using System.Numerics;
using Domeworks.Engine;
using Raylib_cs;

namespace Domeworks.Desktop.Rendering;

/// <summary>A compiled program with the raylib material that draws with it and its uniform slots (-1 when unused).</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private ShaderProgram(string name, Shader shader)
    {
        Name = name;
        Shader = shader;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
        CameraPosition = Location("cameraPosition");
        Curvature = Location("curvature");
        LightDirection = Location("lightDirection");
        LightColor = Location("lightColor");
        AmbientColor = Location("ambientColor");
        DomeCenter = Location("domeCenter");
        DomeRadius = Location("domeRadius");
        RippleOrigin = Location("rippleOrigin");
        RippleForce = Location("rippleForce");
        RippleSpeed = Location("rippleSpeed");
        RippleAge = Location("rippleAge");
        EffectorPosition = Location("effectorPosition");
        EffectorOn = Location("effectorOn");
        SizeIncreaseAmplitude = Location("sizeIncreaseAmplitude");
        GroundCenter = Location("groundCenter");
        LitRadius = Location("litRadius");
        InnerRadius = Location("innerRadius");
        FillAmount = Location("fillAmount");
        Resolution = Location("resolution");
        TopColor = Location("topColor");
        HorizonColor = Location("horizonColor");
        Time = Location("time");
        SkyOffset = Location("skyOffset");
        HitFlash = Location("hitFlash");
    }

    public string Name { get; }
    public Shader Shader { get; }
    public Raylib_cs.Material Material;
    public int CameraPosition { get; }
    public int Curvature { get; }
    public int LightDirection { get; }
    public int LightColor { get; }
    public int AmbientColor { get; }
    public int DomeCenter { get; }
    public int DomeRadius { get; }
    public int RippleOrigin { get; }
    public int RippleForce { get; }
    public int RippleSpeed { get; }
    public int RippleAge { get; }
    public int EffectorPosition { get; }
    public int EffectorOn { get; }
    public int SizeIncreaseAmplitude { get; }
    public int GroundCenter { get; }
    public int LitRadius { get; }
    public int InnerRadius { get; }
    public int FillAmount { get; }
    public int Resolution { get; }
    public int TopColor { get; }
    public int HorizonColor { get; }
    public int Time { get; }
    public int SkyOffset { get; }
    public int HitFlash { get; }

    /// <summary>Compiles the program; on failure raylib hands back its default shader, which is reported and used.</summary>
    public static ShaderProgram Load(string name, string vertex, string fragment, ILog log)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Write(LogLevel.Error, $"The {name} shader did not compile; that material draws with the plain shader.");
        }

        return new ShaderProgram(name, shader);
    }

    public void Set(int location, float value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
    }

    public void Set(int location, Vector2 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec2);
    }

    public void Set(int location, Vector3 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Makes this a program for instanced draws: raylib hands each copy's transform to the vertex attribute
    /// in the model-matrix slot, which here is "instanceTransform". False when the program has no such input.
    /// </summary>
    public bool UseInstanceTransforms()
    {
        var location = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        if (location < 0) return false;
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = location;
        return true;
    }

    /// <summary>The picture the program reads as texture0 (raylib binds the material's first map).</summary>
    public void SetTexture(Texture2D texture) => Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;

    /// <summary>The colour the mesh draws with (raylib passes it as colDiffuse).</summary>
    public void SetDiffuse(Raylib_cs.Color color) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public void Dispose()
    {
        // The material's maps are raylib's; unloading the shader through the material would double free
        // when the shader is the default one, so the shader goes first on its own.
        if (Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(Shader);
        Raylib.MemFree(Material.Maps);
    }

    private int Location(string uniform) => Raylib.GetShaderLocation(Shader, uniform);
}
