namespace Gulpmoor.Desktop;

/// <summary>What the desktop tells the player about saving, in the device's language.</summary>
public static class SavingMessages
{
    public static string CannotSave(string languageName) => languageName == "Slovak"
        ? "Postup sa nedá uložiť: priečinok s dátami je len na čítanie alebo plný. Hra pokračuje a uloží ho, keď to pôjde."
        : "Progress cannot be saved: the data folder is read-only or full. The game plays on and saves it once it can.";
}
