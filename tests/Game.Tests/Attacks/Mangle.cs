namespace Vellowick.Game.Tests.Attacks;

/// <summary>Damages a text as a bad disk, a bad copy or a bad hand would: a few characters changed, cut out, put in or copied.</summary>
internal static class Mangle
{
    public static string Text(Random random, string text, IReadOnlyList<string> pieces, int maxChanges, char highestCharacter)
    {
        var chars = text.ToList();
        for (var n = random.Next(1, maxChanges + 1); n > 0 && chars.Count > 0; n--)
        {
            var at = random.Next(chars.Count);
            switch (random.Next(5))
            {
                case 0:
                    chars[at] = (char)random.Next(1, highestCharacter + 1);
                    break;
                case 1:
                    chars.RemoveAt(at);
                    break;
                case 2:
                    chars.InsertRange(at, pieces[random.Next(pieces.Count)]);
                    break;
                case 3:
                    // Cut short, as by a write that stopped.
                    if (random.Next(4) == 0)
                        chars.RemoveRange(at, chars.Count - at);
                    break;
                default:
                    chars.InsertRange(at, chars.Skip(random.Next(chars.Count)).Take(40).ToList());
                    break;
            }
        }
        return new string([.. chars]);
    }
}
