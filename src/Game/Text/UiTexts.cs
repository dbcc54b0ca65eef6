namespace Swarmhold.Game.Text;

/// <summary>
/// The run's string tables, on an object kept across scene loads. Pages look their words up
/// when they are built, and again when the player picks another language; never per frame.
/// </summary>
public sealed class UiTexts : Component
{
    internal TextCatalog _catalog = TextCatalog.BuiltIn;

    public static void Attach(Engine engine, TextCatalog catalog)
    {
        var holder = engine.FindObjectOfType<UiTexts>(includeInactive: true);
        if (holder is null)
        {
            var o = engine.CreateObject("Texts");
            holder = o.AddComponent<UiTexts>();
            engine.KeepAcrossLoads(o);
        }
        holder._catalog = catalog;
    }

    /// <summary>The run's languages; the built-in English alone for an engine started without content.</summary>
    public static TextCatalog Catalog(Engine engine) => engine.FindObjectOfType<UiTexts>(includeInactive: true)?._catalog ?? TextCatalog.BuiltIn;

    /// <summary>The table of the language the settings name.</summary>
    public static TextTable For(Engine engine) => Catalog(engine).For(engine.Settings.Current.Language);

    /// <summary>Every text of the scene in the language the settings now name.</summary>
    public static void Relabel(Engine engine)
    {
        var texts = For(engine);
        foreach (var owner in engine.FindObjectsOfType<ITextOwner>(includeInactive: true)) owner.Relabel(texts);
    }
}

/// <summary>A component that shows words from the table and writes them again in a new language.</summary>
public interface ITextOwner
{
    void Relabel(TextTable texts);
}
