using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vornak.Platform;

/// <summary>
/// Sprite masks as a screen-sized texture: every enabled mask is drawn into it, and masked renderers
/// are drawn with a shader that keeps only the pixels where the mask is solid enough.
/// </summary>
public sealed class MaskLayer
{
    /// <summary>Mask pixels at or below this alpha do not let masked sprites through.</summary>
    public const float alphaCutoff = 0.2f;

    const string fragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform sampler2D maskTexture;
uniform vec2 screenSize;
out vec4 finalColor;
void main()
{
    float m = texture(maskTexture, gl_FragCoord.xy / screenSize).a;
    if (m <= 0.2) discard;
    finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
}";

    readonly DevLog log;
    RenderTexture2D target;
    Shader shader;
    int maskLoc, sizeLoc;
    bool shaderTried, shaderOk;
    readonly float[] sizeValue = new float[2];

    public MaskLayer(DevLog log) => this.log = log;

    /// <summary>Draws the enabled masks into the mask texture; false when masked drawing is not possible.</summary>
    public bool Prepare(Engine engine, Camera cam, TextureCache textures, WorldRenderer drawer)
    {
        if (!EnsureShader()) return false;
        var screen = engine.screen;
        if (target.Id == 0 || target.Texture.Width != screen.width || target.Texture.Height != screen.height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(screen.width, screen.height);
            if (target.Id == 0) { log.Error("sprite masks: no render texture"); return false; }
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        var ms = engine.spriteMasks;
        for (int i = 0; i < ms.Count; i++)
        {
            var m = ms[i];
            if (!m.isActiveAndEnabled || m.sprite == null || !textures.TryGet(m.sprite, out var tex)) continue;
            var o = m.gameObject;
            drawer.DrawSprite(tex, m.sprite, o.position, o.rotationZ, o.planeScale, cam, screen, RColor.White);
        }
        Raylib.EndTextureMode();
        return true;
    }

    public void Begin(ScreenInfo screen)
    {
        Raylib.BeginShaderMode(shader);
        sizeValue[0] = screen.width;
        sizeValue[1] = screen.height;
        Raylib.SetShaderValue(shader, sizeLoc, sizeValue, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueTexture(shader, maskLoc, target.Texture);
    }

    public void End() => Raylib.EndShaderMode();

    bool EnsureShader()
    {
        if (shaderTried) return shaderOk;
        shaderTried = true;
        shader = Raylib.LoadShaderFromMemory(null, fragment);
        shaderOk = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!shaderOk) { log.Error("sprite masks: the mask shader did not compile; masked sprites are hidden"); return false; }
        maskLoc = Raylib.GetShaderLocation(shader, "maskTexture");
        sizeLoc = Raylib.GetShaderLocation(shader, "screenSize");
        return true;
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        if (shaderOk) Raylib.UnloadShader(shader);
        target = default;
        shaderOk = false;
    }
}
