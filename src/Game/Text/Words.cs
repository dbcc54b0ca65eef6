namespace Swarmhold.Game.Text;

/// <summary>
/// What a widget says: a text of the table, with its placeholders' values, or a name or number
/// that is shown as it stands (a level's name, a nickname, "0:00"). Built explicitly either way,
/// so no page can pass a sentence of its own by mistake.
/// </summary>
public readonly struct Words
{
    private readonly string? _shown;
    private readonly (string Name, string Value)[]? _values;

    private Words(string? key, string? shown, (string Name, string Value)[]? values)
    {
        Key = key;
        _shown = shown;
        _values = values;
    }

    /// <summary>The table key; none for a name or a number.</summary>
    public string? Key { get; }

    /// <summary>Nothing yet: a component fills the text in later.</summary>
    public static Words None => new(null, "", null);

    public static Words Of(string key) => new(key, null, null);

    public static Words Of(string key, string name, string value) => new(key, null, [(name, value)]);

    public static Words Of(string key, string name1, string value1, string name2, string value2) =>
        new(key, null, [(name1, value1), (name2, value2)]);

    /// <summary>A name or a number: the same in every language.</summary>
    public static Words Shown(string nameOrNumber) => new(null, nameOrNumber, null);

    public string In(TextTable texts)
    {
        if (Key is null) return _shown ?? "";
        return _values is null ? texts[Key] : TextTable.Fill(texts[Key], _values);
    }
}

/// <summary>A text of the table on a widget: written when the widget is built and again in each new language.</summary>
public sealed class TextLabel : Component, ITextOwner
{
    internal UiText? _text;
    internal Words _words;

    public string? Key => _words.Key;

    /// <summary>Shows <paramref name="words"/> on <paramref name="text"/>; a text of the table keeps a label to write it again.</summary>
    public static void Put(UiText text, Words words, TextTable texts)
    {
        text.Text = words.In(texts);
        if (words.Key is null) return;
        var label = text.GetComponent<TextLabel>() ?? text.SceneObject.AddComponent<TextLabel>();
        label._text = text;
        label._words = words;
    }

    public void Relabel(TextTable texts)
    {
        if (_text is not null) _text.Text = _words.In(texts);
    }
}
