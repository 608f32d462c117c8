/*
 * Gives the audio tests a headless game host, a log capture, a ready audio system and builders for
 * small clips and assets. The test framework makes a new instance for each test case, so the host
 * and log start fresh and Dispose ends them. A test normally calls CreateAudioSystem first, then
 * builds assets from Tone and Sub through the asset helpers, and steps the host to let time pass.
 */
using System.Numerics;
using Kestrove.Audio;
using Vellowick.Engine;
using Vellowick.Engine.Audio;
using Vellowick.Engine.Hosting;

namespace Vellowick.Game.Tests.Audio;

/// <summary>A headless run with an audio system made from its template, and small clips and assets made in code.</summary>
public abstract class AudioTestBase : IDisposable
{
    protected const float Frame = HeadlessHost.DefaultFrameTime;

    protected readonly HeadlessGameHost Host = new();
    protected readonly CapturingLogSink Logs = new();

    public void Dispose()
    {
        // The host shuts down first, while the log sink is still in place.
        Host.Dispose();
        Logs.Dispose();
        GC.SuppressFinalize(this);
    }

    protected AudioEngine Mixer => AudioHost.Engine;

    /// <summary>Creates the audio system from the game's template, kept across loads, and runs one frame so its parts start.</summary>
    protected AudioSystem CreateAudioSystem(Action<AudioSystem>? edit = null)
    {
        var template = AudioTemplates.AudioSystem();
        // Edits must come before Instantiate, so that a replaced or removed reference is in place
        // when the system first runs.
        edit?.Invoke(template);
        var system = Objects.Instantiate(template);
        Objects.KeepAcrossLoads(system);
        Host.Step();
        return system;
    }

    /// <summary>
    /// The IsAlive filter runs when the result is enumerated, so a caller that steps the host in
    /// between should take a list first.
    /// </summary>
    protected IEnumerable<AbstractAudioPlayer> LivePlayers(AudioSystem system) =>
        system.audioPlayerParent!.SceneObject.GetComponentsInChildren<AbstractAudioPlayer>().Where(p => p.IsAlive());

    /// <summary>A steady sine clip, loud enough to measure.</summary>
    protected static AudioClip Tone(string name, double seconds, float amplitude = 0.5f, double hz = 441)
    {
        // The length is rounded to whole samples, in one channel; the default amplitude of 0.5
        // leaves headroom below full scale.
        var samples = new float[(int)Math.Round(seconds * AudioEngine.SampleRate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = amplitude * MathF.Sin((float)(2 * Math.PI * hz * i / AudioEngine.SampleRate));
        return AudioClip.Create(name, samples, 1, AudioEngine.SampleRate);
    }

    /// <summary>
    /// The pitch vector holds minimum then maximum; the defaults of 1 and 1 leave no random spread.
    /// </summary>
    protected static AudioSubAsset Sub(AudioClip clip, float volume = 1f, float pitchMin = 1f, float pitchMax = 1f) =>
        new(clip) { volume = volume, pitch = new Vector2(pitchMin, pitchMax) };

    protected static OneShotAudioAsset OneShot(string name, AudioAssetPlayType playType, params AudioSubAsset[] clips) =>
        new() { Name = name, playType = playType, audioSubAssets = [.. clips] };

    protected static OneShotAudioAsset OneShot(string name, double seconds = 0.25) =>
        OneShot(name, AudioAssetPlayType.Random, Sub(Tone(name, seconds)));

    protected static LoopAudioAsset Loop(string name, AudioSubAsset loop, AudioSubAsset? intro = null) =>
        new() { Name = name, loopSubAsset = loop, introSubAsset = intro };

    protected static PlaylistAudioAsset Playlist(string name, float delay, params AudioSubAsset[] tracks) =>
        new() { Name = name, playType = AudioAssetPlayType.Sequential, inBetweeenDelay = delay, audioSubAssets = [.. tracks] };

    protected static OneShotAudioAsset Clips(int count, AudioAssetPlayType playType) =>
        OneShot("Clips", playType, Enumerable.Range(0, count).Select(i => Sub(Tone($"clip{i}", 0.1))).ToArray());

    /// <summary>
    /// Time moves in whole frames, rounded to the nearest, so a request shorter than half a frame
    /// asks for none.
    /// </summary>
    protected void StepSeconds(double seconds) => Host.Step((int)Math.Round(seconds / Frame));

    protected IEnumerable<string> Errors => Logs.Messages(LogLevel.Error);
}
