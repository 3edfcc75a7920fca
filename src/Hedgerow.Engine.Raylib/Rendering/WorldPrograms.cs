/*
 * Compiles the world shaders and gives drawing code a material and typed uniform setters for each.
 * WorldPrograms joins a header to a vertex body for every variant, and each WorldProgram looks up
 * its uniform locations once, then writes starting values. A shader that fails to build shows up
 * in IsValid, so AllValid should be checked before drawing. A GL context must be current from
 * construction through Dispose.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Hedgerow.Engine.Raylib.Rendering;

/// <summary>One compiled world shader variant with its uniform locations and a raylib material that uses it.</summary>
internal sealed unsafe class WorldProgram : IDisposable
{
    public RL.Shader Shader;
    public RL.Material Material;
    /// <summary>
    /// A location is -1 when the linked program has no such active uniform, as with the light and
    /// fog values in the depth variants. The Set overloads skip those, so callers can treat all
    /// variants alike.
    /// </summary>
    public readonly int Emission, Lighting, ReceiveShadows, UvTransform, SunDirection, SunColor, AmbientSky, AmbientGround,
        ViewPosition, FogColor, FogParams, ShadowParams, ShadowBias, LightViewProjection, ShadowMap,
        NearShadowBias, NearLightViewProjection, NearShadowMap;

    public WorldProgram(string vertex, string fragment, bool instanced)
    {
        Shader = RL.Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib sends the copies' matrices to the attribute slot it keeps as the model matrix's location.
        if (instanced) Shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        // A missing attribute gives -1, which differs from 12 and so also makes this false.
        InstanceSlotsAgree = !instanced || Shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] == ShaderSources.InstanceTransformLocation;
        Emission = Loc("emission");
        Lighting = Loc("lighting");
        ReceiveShadows = Loc("receiveShadows");
        UvTransform = Loc("uvTransform");
        SunDirection = Loc("sunDirection");
        SunColor = Loc("sunColor");
        AmbientSky = Loc("ambientSky");
        AmbientGround = Loc("ambientGround");
        ViewPosition = Loc("viewPosition");
        FogColor = Loc("fogColor");
        FogParams = Loc("fogParams");
        ShadowParams = Loc("shadowParams");
        ShadowBias = Loc("shadowBias");
        LightViewProjection = Loc("lightViewProjection");
        ShadowMap = Loc("shadowMap");
        NearShadowBias = Loc("nearShadowBias");
        NearLightViewProjection = Loc("nearLightViewProjection");
        NearShadowMap = Loc("nearShadowMap");
        Material = RL.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        // Samplers start on unit 0, where the colour texture would clash with the shadow samplers'
        // different type. Uniform values stay with the program, so setting the units once is
        // enough.
        if (ShadowMap >= 0) Set(ShadowMap, ShaderSources.ShadowMapSlot);
        if (NearShadowMap >= 0) Set(NearShadowMap, ShaderSources.NearShadowMapSlot);
        // Uniforms start at zero, which would collapse all UVs to one point and turn lighting and
        // shadows off.
        Set(UvTransform, new Vector4(1, 1, 0, 0));
        Set(Lighting, 1f);
        Set(ReceiveShadows, 1f);
    }

    /// <summary>False for an instanced program whose matrix did not land in the shared slot (it would corrupt the other passes).</summary>
    public readonly bool InstanceSlotsAgree;

    public bool IsValid => Shader.Id != 0 && Shader.Id != RL.Rlgl.GetShaderIdDefault() && InstanceSlotsAgree;

    private int Loc(string name) => RL.Raylib.GetShaderLocation(Shader, name);

    /// <summary>
    /// The argument's C# type picks the GL call, and it must match the GLSL type: lighting needs
    /// 1f, because a plain 1 would choose the int overload meant for samplers.
    /// </summary>
    public void Set(int loc, float v)
    {
        if (loc >= 0) RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Float);
    }

    public void Set(int loc, int v)
    {
        if (loc >= 0) RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Int);
    }

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0) RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Vec3);
    }

    public void Set(int loc, Vector4 v)
    {
        if (loc >= 0) RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// The matrix is passed on unchanged, so the caller must already have it in raylib's layout.
    /// </summary>
    public void Set(int loc, Matrix4x4 raylibMatrix)
    {
        if (loc >= 0) RL.Raylib.SetShaderValueMatrix(Shader, loc, raylibMatrix);
    }

    public void Dispose()
    {
        if (Shader.Id == 0) return;
        // Unloading the material unloads its (non-default) shader as well.
        RL.Raylib.UnloadMaterial(Material);
        Shader = default;
        Material = default;
    }
}

/// <summary>The six world shaders: colour and depth passes, each plain, instanced and skinned.</summary>
internal sealed class WorldPrograms : IDisposable
{
    public readonly WorldProgram Lit, LitInstanced, LitSkinned, Depth, DepthInstanced, DepthSkinned;

    public WorldPrograms()
    {
        // The last argument must match the header's first flag: it routes the copies' matrices to
        // instanceTransform, which exists only under INSTANCED.
        Lit = new WorldProgram(ShaderSources.Header(false, false) + ShaderSources.LitVertexBody, ShaderSources.LitFragment, false);
        LitInstanced = new WorldProgram(ShaderSources.Header(true, false) + ShaderSources.LitVertexBody, ShaderSources.LitFragment, true);
        LitSkinned = new WorldProgram(ShaderSources.Header(false, true) + ShaderSources.LitVertexBody, ShaderSources.LitFragment, false);
        Depth = new WorldProgram(ShaderSources.Header(false, false) + ShaderSources.DepthVertexBody, ShaderSources.DepthFragment, false);
        DepthInstanced = new WorldProgram(ShaderSources.Header(true, false) + ShaderSources.DepthVertexBody, ShaderSources.DepthFragment, true);
        DepthSkinned = new WorldProgram(ShaderSources.Header(false, true) + ShaderSources.DepthVertexBody, ShaderSources.DepthFragment, false);
        ColorPrograms = new[] { Lit, LitInstanced, LitSkinned };
    }

    /// <summary>The colour-pass variants, which share the per-frame light and fog uniforms.</summary>
    public readonly WorldProgram[] ColorPrograms;

    public bool AllValid => Lit.IsValid && LitInstanced.IsValid && LitSkinned.IsValid && Depth.IsValid && DepthInstanced.IsValid && DepthSkinned.IsValid;

    /// <summary>
    /// ColorPrograms refers to the same lit objects, so it needs no release of its own.
    /// </summary>
    public void Dispose()
    {
        Lit.Dispose();
        LitInstanced.Dispose();
        LitSkinned.Dispose();
        Depth.Dispose();
        DepthInstanced.Dispose();
        DepthSkinned.Dispose();
    }
}
