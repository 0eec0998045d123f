/*
 * Holds the pool of bot names and checks, as GameData loads it, that it can fill each seat but
 * one.
 */
namespace Wriggle.Game;

/// <summary>botnames.json: the names the bots take.</summary>
public sealed class BotNamesFile : IValidated
{
    public const string File = "botnames.json";

    public string[] names = [];

    public void Validate(DataCheck check)
    {
        check.Field(nameof(names)).Require(names.Length >= GameLayers.MaxPlayers - 1, $"has {names.Length} names, the bots need at least {GameLayers.MaxPlayers - 1}");
        var seen = new HashSet<string>();
        for (int i = 0; i < names.Length; i++)
        {
            var c = check.Field(nameof(names)).Index(i);
            c.Require(names[i].Trim().Length > 0, "must not be empty");
            c.Require(names[i].Length <= 16, $"\"{names[i]}\" is longer than 16 letters");
            // Add returns false for a repeat; the comparison is exact, so "Ann" and "ann" count as
            // two names.
            c.Require(seen.Add(names[i]), $"\"{names[i]}\" appears twice");
        }
    }
}
