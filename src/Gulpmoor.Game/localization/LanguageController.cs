using System.Xml;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The current language document and the string lookup every text of the game goes through.</summary>
public sealed class LanguageController : SingletonBehaviour<LanguageController>
{
    public const int ENGLISH = 0;
    public const int SLOVAK = 1;

    private const string ROOT_ELEMENT = "resources";
    private const string ENTRY_ELEMENT = "string";
    private const string KEY_ATTRIBUTE = "name";

    // Authoring data: one XML document per language, English first.
    public string[] stringsXml = LanguageDocuments.Load();

    internal XmlDocument doc = new();
    private bool isInitialized;
    private int actualLanguage;

    // The entries of `doc` and of the English document, keyed once per load; the first entry of a key wins.
    private Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private Dictionary<string, string>? englishStrings;

    public bool IsInitialized => isInitialized;

    /// <summary>Index of the current language in <see cref="stringsXml"/>.</summary>
    public int ActualLanguage => actualLanguage;

    protected override void Awake()
    {
        base.Awake();
        doc = new XmlDocument();
    }

    protected override void Start()
    {
        var stored = GamePreferences.Instance?.Language ?? -1;
        // A stored index can go stale when a language document is removed; pick again as on a first start.
        if (stored < 0 || stored >= stringsXml.Length) ChooseLanguage();
        else
        {
            actualLanguage = stored;
            LoadDocument(actualLanguage);
        }
        isInitialized = true;
        // The platform's own screens (share sheet, games service, window title) speak the game's language too.
        World.Services.Texts.Lookup = PlatformText;
    }

    private string? PlatformText(string key) => strings.TryGetValue(key, out var text) ? text : null;

    protected override void OnDestroy()
    {
        if (World.Services.Texts.Lookup == PlatformText) World.Services.Texts.Lookup = null;
    }

    /// <summary>Localized text of <paramref name="name"/>; the English text when the current document lacks it, else the key itself.</summary>
    public string GetLanguageString(string name)
    {
        if (name is null) return "";
        if (strings.TryGetValue(name, out var text)) return text;
        if (EnglishStrings().TryGetValue(name, out text)) return text;
        return name;
    }

    /// <summary>Moves to the next language (wrapping to the first) and stores the choice.</summary>
    public void SwitchToNextLanguage()
    {
        if (stringsXml.Length == 0) return;
        actualLanguage = actualLanguage >= stringsXml.Length - 1 ? 0 : actualLanguage + 1;
        StoreLanguage();
        LoadDocument(actualLanguage);
    }

    private void ChooseLanguage()
    {
        doc = new XmlDocument();
        strings = new Dictionary<string, string>(StringComparer.Ordinal);
        actualLanguage = World.Services.Device.LanguageName switch
        {
            "English" => ENGLISH,
            "Slovak" => SLOVAK,
            _ => ENGLISH,
        };
        if (actualLanguage >= stringsXml.Length) actualLanguage = ENGLISH;
        StoreLanguage();
        LoadDocument(actualLanguage);
    }

    private void StoreLanguage()
    {
        if (GamePreferences.Instance is { } prefs) prefs.Language = actualLanguage;
    }

    private void LoadDocument(int index)
    {
        doc = new XmlDocument();
        strings = new Dictionary<string, string>(StringComparer.Ordinal);
        if (index < 0 || index >= stringsXml.Length) return;
        if (TryParse(stringsXml[index], index, World.Services.Reporter, out var parsed))
        {
            doc = parsed;
            strings = IndexEntries(parsed);
        }
        if (index == ENGLISH) englishStrings = strings;
    }

    private Dictionary<string, string> EnglishStrings()
    {
        if (englishStrings is not null) return englishStrings;
        englishStrings = stringsXml.Length > 0 && TryParse(stringsXml[ENGLISH], ENGLISH, World.Services.Reporter, out var english)
            ? IndexEntries(english)
            : new Dictionary<string, string>(StringComparer.Ordinal);
        return englishStrings;
    }

    private static bool TryParse(string? text, int index, IReporter reporter, out XmlDocument parsed)
    {
        parsed = new XmlDocument { XmlResolver = null };
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(text ?? ""), settings);
            parsed.Load(reader);
        }
        catch (XmlException e)
        {
            reporter.Report($"Language document {index} is not valid XML ({e.Message}); its texts fall back to English.");
            parsed = new XmlDocument();
            return false;
        }
        if (parsed.DocumentElement is not { LocalName: ROOT_ELEMENT, NamespaceURI: "" })
        {
            reporter.Report($"Language document {index} has no <{ROOT_ELEMENT}> root element; its texts fall back to English.");
            return false;
        }
        return true;
    }

    // Same entries as the path "resources/string[@name='key']": direct children of the root, in document order.
    private static Dictionary<string, string> IndexEntries(XmlDocument document)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        if (document.DocumentElement is not { LocalName: ROOT_ELEMENT, NamespaceURI: "" } root) return entries;
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement { LocalName: ENTRY_ELEMENT, NamespaceURI: "" } entry) continue;
            var key = entry.GetAttributeNode(KEY_ATTRIBUTE);
            if (key is null) continue;
            entries.TryAdd(key.Value, entry.InnerText);
        }
        return entries;
    }
}
