/*
 * Wraps one linked GL program and uploads its uniforms. Compile is the way in, since the
 * constructor is private; it hands out an instance only for a working shader. Locations are looked
 * up once at construction, then SetFrame binds the program and uploads the camera-wide values, and
 * SetBatch changes two switches before each batch. SetBatch writes to whichever program is bound,
 * so SetFrame of this same instance has to come first.
 */
using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;
using Rl = Raylib_cs.Raylib;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>One compiled variant of the surface shader with its uniform locations.</summary>
internal sealed class SurfaceProgram : IDisposable
{
    /// <summary>
    /// GetShaderLocation gives -1 for a uniform the linked variant does not have, for instance one
    /// the GLSL compiler dropped as unused. Uploads therefore test for a location of at least 0.
    /// </summary>
    private readonly int _locViewProjection, _locLit, _locReceiveShadow;
    private readonly int _locSunDirection, _locSunColor, _locAmbientSky, _locAmbientEquator, _locAmbientGround;
    private readonly int _locLightViewProjection, _locShadowMap, _locShadowTexel, _locShadowStrength, _locShadowNormalOffset;

    private SurfaceProgram(RlShader shader)
    {
        Shader = shader;
        _locViewProjection = Rl.GetShaderLocation(shader, "viewProjection");
        _locLit = Rl.GetShaderLocation(shader, "lit");
        _locReceiveShadow = Rl.GetShaderLocation(shader, "receiveShadow");
        _locSunDirection = Rl.GetShaderLocation(shader, "sunDirection");
        _locSunColor = Rl.GetShaderLocation(shader, "sunColor");
        _locAmbientSky = Rl.GetShaderLocation(shader, "ambientSky");
        _locAmbientEquator = Rl.GetShaderLocation(shader, "ambientEquator");
        _locAmbientGround = Rl.GetShaderLocation(shader, "ambientGround");
        _locLightViewProjection = Rl.GetShaderLocation(shader, "lightViewProjection");
        _locShadowMap = Rl.GetShaderLocation(shader, "shadowMap");
        _locShadowTexel = Rl.GetShaderLocation(shader, "shadowTexel");
        _locShadowStrength = Rl.GetShaderLocation(shader, "shadowStrength");
        _locShadowNormalOffset = Rl.GetShaderLocation(shader, "shadowNormalOffset");
    }

    public RlShader Shader { get; }

    /// <summary>Compiles a variant; null (with nothing logged) when it does not compile.</summary>
    public static SurfaceProgram? Compile(bool hardwareCompare, bool glowOut)
    {
        var shader = Rl.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.SurfaceFragment(hardwareCompare, glowOut));
        // On a compile failure raylib can hand back its default shader instead of id 0, so a
        // non-zero id alone proves nothing; the comparison keeps that shared shader from being
        // wrapped here.
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && Rl.IsShaderValid(shader))
            return new SurfaceProgram(shader);
        return null;
    }

    /// <summary>The light of the frame; binds the program, which stays bound for the batches that follow.</summary>
    public void SetFrame(in SurfaceFrame frame)
    {
        // GL uniform calls act on the bound program, so this has to precede the uploads below.
        Rlgl.EnableShader(Shader.Id);
        SetVec3(_locSunDirection, frame.SunDirection);
        SetVec3(_locSunColor, frame.SunColor);
        SetVec3(_locAmbientSky, frame.AmbientSky);
        SetVec3(_locAmbientEquator, frame.AmbientEquator);
        SetVec3(_locAmbientGround, frame.AmbientGround);
        // Both matrices are uploaded as they come, with no Space.ToRaylib here, so the frame must
        // already carry them in the shader's layout.
        if (_locLightViewProjection >= 0)
            Rlgl.SetUniformMatrix(_locLightViewProjection, frame.LightViewProjection);
        SetFloat(_locShadowTexel, frame.ShadowTexel);
        SetFloat(_locShadowStrength, frame.ShadowStrength);
        SetFloat(_locShadowNormalOffset, frame.ShadowNormalOffset);
        // A sampler uniform takes a texture slot number, not a texture id; this call does not bind
        // the shadow map itself.
        SetInt(_locShadowMap, frame.ShadowTextureSlot);
        if (_locViewProjection >= 0)
            Rlgl.SetUniformMatrix(_locViewProjection, frame.ViewProjection);
    }

    /// <summary>A batch's switches (the program must be bound).</summary>
    public void SetBatch(bool lit, bool receiveShadow)
    {
        SetInt(_locLit, lit ? 1 : 0);
        SetInt(_locReceiveShadow, receiveShadow ? 1 : 0);
    }

    private static unsafe void SetVec3(int loc, Vector3 v)
    {
        // The address is that of a by-value parameter on the stack, so nothing needs pinning;
        // Vector3 is three consecutive floats, which matches one Vec3.
        if (loc >= 0)
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static unsafe void SetFloat(int loc, float v)
    {
        if (loc >= 0)
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    private static unsafe void SetInt(int loc, int v)
    {
        if (loc >= 0)
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>
    /// Deletes the GL program, so it needs a live GL context, and the instance must not be bound
    /// afterwards.
    /// </summary>
    public void Dispose() => Rl.UnloadShader(Shader);
}

/// <summary>What every surface program gets once per camera: the light, the shadow map and the camera's projection.</summary>
internal readonly record struct SurfaceFrame(
    Vector3 SunDirection,
    Vector3 SunColor,
    Vector3 AmbientSky,
    Vector3 AmbientEquator,
    Vector3 AmbientGround,
    Matrix4x4 LightViewProjection,
    float ShadowTexel,
    float ShadowStrength,
    float ShadowNormalOffset,
    int ShadowTextureSlot,
    Matrix4x4 ViewProjection);
