/*
 * Carries a key with its six translations, read by language; LocalizationManager copies the
 * English text into empty translations when it loads the main table.
 */
namespace Ostrevane;

/// <summary>One row of the text table: a key and its text in each language.</summary>
[Serializable]
public class LocalizationItem
{
    public string key = "";
    public string english = "";
    public string italian = "";
    public string spanish = "";
    public string german = "";
    public string french = "";
    public string portuguese = "";

    /// <summary>
    /// A value outside the six names, such as (Languages)6, throws rather than yielding empty text,
    /// so a new language needs its own arm.
    /// </summary>
    public string GetValue(Languages currentLang) => currentLang switch
    {
        Languages.English => english,
        Languages.Italian => italian,
        Languages.Spanish => spanish,
        Languages.German => german,
        Languages.French => french,
        Languages.Portuguese => portuguese,
        _ => throw new ArgumentOutOfRangeException(nameof(currentLang), currentLang, "no such language column"),
    };

    public override string ToString() => $"{key} {english} {italian} {spanish} {german} {french} {portuguese}";
}
