#pragma warning disable IDE1006 // scene data names these fields and routines
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Effects;

/// <summary>
/// On a trigger volume (a wood, a tunnel): while the player is inside, the sky, the sun and the fog fade towards
/// their dark values, one step a frame; after the player leaves they fade back. At most one fade is at work.
/// </summary>
public sealed class AtmoXfade : Component
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public Material? skyMat;
    public Color skyBright = Grey;
    public Color skyDark = Color.Black;
    public SunLight? dirLight;
    public Color lightBright = Grey;
    public Color lightDark = Color.Black;
    public float minLightIntensity = 0.2f;
    public float maxLightIntensity = 0.85f;

    /// <summary>The sun's intensity at the start of the current fade step.</summary>
    public float curIntensity;
    public bool useRenderFog = true;
    public Color fogBright = Grey;
    public Color fogDark = Color.Black;
    public float minFog = 0.004f;
    public float maxFog = 0.02f;
    public FadeState fadeState = FadeState.FadeBright;

    /// <summary>Seconds over which the fade factor grows from 0 to 1.</summary>
    public float fadeTime = 80f;

    protected override void OnStarted()
    {
        skyMat?.SetColor("_Tint", skyBright);
        if (dirLight is not null)
        {
            dirLight.Color = lightBright;
        }
        SceneEnvironment? env = SceneEnvironment.Of(Runtime);
        if (env is not null)
        {
            env.Fog = useRenderFog;
            if (useRenderFog)
            {
                env.FogColor = fogBright;
            }
        }
        curIntensity = maxLightIntensity;
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (IsPlayer(other))
        {
            fadeState = FadeState.FadeDark;
            StartRoutine(nameof(FadeDark), FadeDark());
        }
    }

    protected override void OnTriggerLeave(SceneObject other)
    {
        if (IsPlayer(other))
        {
            fadeState = FadeState.FadeBright;
            StartRoutine(nameof(FadeBright), FadeBright());
        }
    }

    // The body counts when a collider of it carries the physics material "Player".
    private static bool IsPlayer(SceneObject other) => Collider.HasMaterial(other, "Player");

    public IEnumerator<Wait> FadeDark()
    {
        float t = 0.00001f;
        while (fadeState == FadeState.FadeDark && curIntensity > minLightIntensity)
        {
            Step(skyDark, lightDark, minLightIntensity, fogDark, maxFog, t);
            yield return Wait.NextFrame;
            t += Runtime.Time.Delta / fadeTime;
        }
    }

    public IEnumerator<Wait> FadeBright()
    {
        float t = 0.00001f;
        while (fadeState == FadeState.FadeBright && curIntensity < maxLightIntensity)
        {
            Step(skyBright, lightBright, maxLightIntensity, fogBright, minFog, t);
            yield return Wait.NextFrame;
            t += Runtime.Time.Delta / fadeTime;
        }
    }

    // One frame of a fade: every value moves from where it is now towards its target by the factor t.
    private void Step(Color sky, Color light, float intensity, Color fog, float density, float t)
    {
        if (skyMat is null || dirLight is null)
        {
            // Both are required of every wood; without them the fade cannot run (it ends here).
            curIntensity = intensity;
            return;
        }
        skyMat.SetColor("_Tint", Color.Lerp(skyMat.GetColor("_Tint"), sky, t));
        dirLight.Color = Color.Lerp(dirLight.Color, light, t);
        curIntensity = dirLight.Intensity;
        dirLight.Intensity = SmoothStep(curIntensity, intensity, t);
        if (useRenderFog && SceneEnvironment.Of(Runtime) is { } env)
        {
            env.FogColor = Color.Lerp(env.FogColor, fog, t);
            env.FogDensity = SmoothStep(env.FogDensity, density, t);
        }
    }

    /// <summary>a + (b − a) × (3t² − 2t³), with t held to 0..1.</summary>
    public static float SmoothStep(float a, float b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * (t * t * (3f - 2f * t));
    }
}
