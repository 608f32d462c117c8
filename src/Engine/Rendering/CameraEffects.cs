namespace Vellowick.Engine;

/// <summary>
/// The render pipeline's switches for one camera, read by the backend each frame: post-processing (colour
/// grading and a light vignette), bloom on bright surfaces, an antialiasing pass and ambient occlusion.
/// A camera without this component draws with post-processing only.
/// </summary>
public sealed class CameraEffects : Component
{
    public bool PostProcessing { get; set; } = true;
    public bool Bloom { get; set; }
    public bool AntiAliasing { get; set; }
    public bool AmbientOcclusion { get; set; }
}
