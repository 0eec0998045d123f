using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Wriggle.Desktop.Window;

/// <summary>The scene's light and eye, set once a frame on a lit shader.</summary>
internal readonly struct LightUniforms
{
    readonly int direction, color, ambient, viewPosition;

    public LightUniforms(Shader shader)
    {
        direction = GetShaderLocation(shader, "lightDirection");
        color = GetShaderLocation(shader, "lightColor");
        ambient = GetShaderLocation(shader, "ambientColor");
        viewPosition = GetShaderLocation(shader, "viewPosition");
    }

    public void Set(Shader shader, Vector3 lightDirection, Vector3 lightColor, Vector3 ambientColor, Vector3 eye)
    {
        SetShaderValue(shader, direction, lightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, color, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, ambient, ambientColor, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, viewPosition, eye, ShaderUniformDataType.Vec3);
    }
}

/// <summary>A float uniform sent only when it changes: most draws in a row share it.</summary>
internal struct FloatUniform
{
    readonly int location;
    float last;

    public FloatUniform(Shader shader, string name)
    {
        location = GetShaderLocation(shader, name);
        last = float.NaN;
    }

    public void Set(Shader shader, float value)
    {
        if (value == last) return;
        SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
        last = value;
    }

    /// <summary>Forgets the value sent, for when something else may have set it.</summary>
    public void Forget() => last = float.NaN;
}
