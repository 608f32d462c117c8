namespace Vellowick.Engine.Audio;

/// <summary>A group of the mixer, by its place in the <see cref="MixerLayout"/>. Group 0 is the master.</summary>
public readonly record struct MixerGroup(int Index)
{
    /// <summary>The group every other one feeds.</summary>
    public static MixerGroup Master => default;

    public override string ToString() => $"group {Index}";
}

/// <summary>One group of a mixer: its name and the exposed parameter that sets its volume in decibels.</summary>
public sealed record MixerGroupInfo(string Name, string VolumeParameter);

/// <summary>The group whose sound passes a low-pass and a high-pass filter, and the exposed parameters of their frequencies.</summary>
public sealed record MixerFilters(MixerGroup Group, string LowPassParameter, string HighPassParameter);

/// <summary>
/// The shape of a mixer, which the game hands the engine through its host: the groups in order, the first being the
/// master that every other feeds, and optionally one group with filters. Names must be unique and non-empty.
/// </summary>
public sealed class MixerLayout
{
    public MixerLayout(IReadOnlyList<MixerGroupInfo> groups, MixerFilters? filters = null)
    {
        ArgumentNullException.ThrowIfNull(groups);
        if (groups.Count == 0)
            throw new ArgumentException("A mixer needs at least its master group.", nameof(groups));
        var parameters = new HashSet<string>(StringComparer.Ordinal);
        foreach (var group in groups)
        {
            ArgumentNullException.ThrowIfNull(group, nameof(groups));
            ArgumentException.ThrowIfNullOrWhiteSpace(group.Name, nameof(groups));
            ArgumentException.ThrowIfNullOrWhiteSpace(group.VolumeParameter, nameof(groups));
            if (!parameters.Add(group.VolumeParameter))
                throw new ArgumentException($"The parameter '{group.VolumeParameter}' is named twice.", nameof(groups));
        }
        if (groups.Select(g => g.Name).Distinct(StringComparer.Ordinal).Count() != groups.Count)
            throw new ArgumentException("Two groups share a name.", nameof(groups));
        if (filters is not null)
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(filters.LowPassParameter, nameof(filters));
            ArgumentException.ThrowIfNullOrWhiteSpace(filters.HighPassParameter, nameof(filters));
            if (!Contains(filters.Group, groups.Count))
                throw new ArgumentOutOfRangeException(nameof(filters), filters.Group, "The filtered group is not in the mixer.");
            if (!parameters.Add(filters.LowPassParameter) || !parameters.Add(filters.HighPassParameter))
                throw new ArgumentException("A filter parameter shares its name with another parameter.", nameof(filters));
        }
        Groups = [.. groups];
        Filters = filters;
    }

    /// <summary>A mixer of the master group alone, for hosts that play no game.</summary>
    public static MixerLayout MasterOnly { get; } = new([new MixerGroupInfo("Master", "MasterVolume")]);

    public IReadOnlyList<MixerGroupInfo> Groups { get; }

    public MixerFilters? Filters { get; }

    public int Count => Groups.Count;

    public bool Contains(MixerGroup group) => Contains(group, Count);

    private static bool Contains(MixerGroup group, int count) => group.Index >= 0 && group.Index < count;
}
