using System.Globalization;

namespace Swarmhold.Platform;

/// <summary>
/// One setting as settings.json holds it: its name in the file, how a value there is read and
/// checked, and which property of <see cref="GameSettings"/> it fills. The table of them is
/// <see cref="SettingsFields.All"/>.
/// </summary>
public abstract class SettingsField(string name)
{
    public string Name { get; } = name;

    /// <summary>
    /// <paramref name="into"/> with this field taken from <paramref name="value"/>; a value of the
    /// wrong kind or out of range leaves it as it was and says why in <paramref name="problem"/>.
    /// </summary>
    public abstract GameSettings Read(GameSettings into, JsonValueText value, out string? problem);

    public abstract JsonValueText Write(GameSettings from);

    public abstract bool Differs(GameSettings a, GameSettings b);

    /// <summary>The field's value in the defaults, as a message shows it.</summary>
    public virtual string ShownDefault => Write(GameSettings.Defaults).Shown;
}

/// <summary>A field whose value in the game is a <typeparamref name="T"/>.</summary>
public sealed class SettingsField<T>(
    string name,
    Func<GameSettings, T> get,
    Func<GameSettings, T, GameSettings> with,
    SettingsField<T>.Reader read,
    Func<T, JsonValueText> write,
    string? shownDefault = null) : SettingsField(name)
{
    /// <summary>The value in the file as a <typeparamref name="T"/>, or false with what a good value is ("a number from 0 to 1").</summary>
    public delegate bool Reader(JsonValueText value, out T result, out string expected);

    public override GameSettings Read(GameSettings into, JsonValueText value, out string? problem)
    {
        problem = null;
        if (read(value, out var result, out var expected)) return with(into, result);
        problem = $"'{Name}' is {value.Shown}, not {expected}";
        return into;
    }

    public override JsonValueText Write(GameSettings from) => write(get(from));

    public override bool Differs(GameSettings a, GameSettings b) => !EqualityComparer<T>.Default.Equals(get(a), get(b));

    /// <summary>A default too long to show as JSON is named in words.</summary>
    public override string ShownDefault => shownDefault ?? base.ShownDefault;
}

/// <summary>The kinds of setting there are, each with its reading and its check.</summary>
public static class SettingsKinds
{
    public static SettingsField Flag(string name, Func<GameSettings, bool> get, Func<GameSettings, bool, GameSettings> with) =>
        new SettingsField<bool>(name, get, with, static (JsonValueText v, out bool r, out string expected) =>
        {
            expected = "true or false";
            return v.TryGetBoolean(out r);
        }, JsonValueText.Of);

    /// <summary>A number from 0 to 1, a volume for instance.</summary>
    public static SettingsField Fraction(string name, Func<GameSettings, float> get, Func<GameSettings, float, GameSettings> with) =>
        new SettingsField<float>(name, get, with, static (JsonValueText v, out float r, out string expected) =>
        {
            expected = "a number from 0 to 1";
            bool ok = v.TryGetDouble(out double d) && d >= 0 && d <= 1;
            r = (float)d;
            return ok;
        }, static f => JsonValueText.Of(Math.Round(f, 3)));

    /// <summary>One of a few whole numbers.</summary>
    public static SettingsField OneOf(string name, int[] offered, Func<GameSettings, int> get, Func<GameSettings, int, GameSettings> with) =>
        new SettingsField<int>(name, get, with, (JsonValueText v, out int r, out string expected) =>
        {
            expected = "one of " + string.Join(", ", offered.Select(o => o.ToString(CultureInfo.InvariantCulture)));
            // 60.0 is 60: some editors write whole numbers that way.
            bool ok = v.TryGetDouble(out double d) && d == Math.Floor(d) && Math.Abs(d) <= int.MaxValue && Array.IndexOf(offered, (int)d) >= 0;
            r = ok ? (int)d : 0;
            return ok;
        }, JsonValueText.Of);

    /// <summary>One of a few names, compared exactly.</summary>
    public static SettingsField OneOf(string name, string[] offered, Func<GameSettings, string> get, Func<GameSettings, string, GameSettings> with) =>
        new SettingsField<string>(name, get, with, (JsonValueText v, out string r, out string expected) =>
        {
            expected = "one of " + string.Join(", ", offered.Select(o => "\"" + o + "\""));
            return v.TryGetString(out r) && Array.IndexOf(offered, r) >= 0;
        }, JsonValueText.Of);

    /// <summary>A language code such as "en"; which languages have a table is the game's to say.</summary>
    public static SettingsField LanguageCode(string name, Func<GameSettings, string> get, Func<GameSettings, string, GameSettings> with) =>
        new SettingsField<string>(name, get, with, static (JsonValueText v, out string r, out string expected) =>
        {
            expected = "a language code such as \"en\"";
            return v.TryGetString(out r) && GameSettings.IsLanguageCode(r);
        }, JsonValueText.Of);
}
