using System.Globalization;

namespace Brambleport;

/// <summary>
/// The data-sync choice of the start-up: shown when another device changed the cloud copy; the player
/// keeps the server copy or the device copy, and the choice is carried out before the start-up goes on.
/// </summary>
public class DataSyncView : Component
{
    public enum SELECT_TYPE { NONE = 0, SERVER = 1, DEVICE = 2 }

    public GameObject? selectButton;
    public GameObject? serverItem, deviceItem;
    public Color selectedColor = Color.FromHex("#FFD54F");
    public Color defaultColor = Color.white;
    public SELECT_TYPE selectedType = SELECT_TYPE.NONE;
    public bool canClick;

    public void OnShow()
    {
        selectedType = SELECT_TYPE.NONE;
        canClick = true;
        serverItem?.GetComponent<DataSyncItem>()?.UpdateView();
        deviceItem?.GetComponent<DataSyncItem>()?.UpdateView();
        UpdateView();
    }

    void UpdateView()
    {
        selectButton?.SetActive(selectedType != SELECT_TYPE.NONE);
        Tint(serverItem, selectedType == SELECT_TYPE.SERVER);
        Tint(deviceItem, selectedType == SELECT_TYPE.DEVICE);
    }

    void Tint(GameObject? side, bool selected)
    {
        var image = side?.GetComponent<Image>();
        if (image != null) image.color = selected ? selectedColor : defaultColor;
    }

    public void OnClickData(bool isServerData)
    {
        if (!canClick) return;
        selectedType = isServerData ? SELECT_TYPE.SERVER : SELECT_TYPE.DEVICE;
        UpdateView();
    }

    public void OnSelectClick()
    {
        if (!canClick || selectedType == SELECT_TYPE.NONE) return;
        canClick = false;
        var backend = PlayFabAssistantS.Instance;
        if (backend == null) { SplashScreenAssistant.CheckPlayFabData = true; return; }
        if (selectedType == SELECT_TYPE.SERVER)
        {
            backend.SaveUserData(true);
            SplashScreenAssistant.CheckPlayFabData = true;
        }
        else
        {
            backend.SaveUserData(false);
            backend.UpdateUserData(_ => SplashScreenAssistant.CheckPlayFabData = true);
        }
    }
}

/// <summary>One side of the data-sync choice: the save time and the value rows of one copy.</summary>
public class DataSyncItem : Component
{
    public enum DataType { SERVER = 0, DEVICE = 1 }

    public DataType dataType;
    public Label? saveDateText;
    public Transform? content;

    public void UpdateView()
    {
        var copy = PlayFabAssistantS.Instance?.GetUserDataDic(dataType == DataType.SERVER);
        if (saveDateText != null) saveDateText.text = SaveDate(copy);
        if (content == null) return;
        for (int i = 0; i < content.childCount; i++)
            content.GetChild(i).gameObject.GetComponent<DataSyncItemInfo>()?.UpdateView(dataType);
    }

    public static string SaveDate(Dictionary<string, string>? copy)
    {
        if (copy != null && copy.TryGetValue(ProfileAssistant.keyLastSave, out var text) && !string.IsNullOrEmpty(text)
            && Moment.TryParse(text, out var moment))
            return moment.ToString("yyyy-MM-dd tt hh:mm:ss", CultureInfo.InvariantCulture);
        return "00:00:00";
    }
}

/// <summary>One value row of a data-sync side: level, stars or coins.</summary>
public class DataSyncItemInfo : Component
{
    public enum ItemType { LEVEL = 0, STAR = 1, COIN = 2 }

    public ItemType _type;
    public Label? countText;

    public void UpdateView(DataSyncItem.DataType type)
    {
        var copy = PlayFabAssistantS.Instance?.GetUserDataDic(type == DataSyncItem.DataType.SERVER);
        if (countText != null) countText.text = Text(_type, copy);
    }

    public static string Text(ItemType kind, Dictionary<string, string>? copy)
    {
        string? Value(string key) => copy != null && copy.TryGetValue(key, out var v) && !string.IsNullOrEmpty(v) ? v : null;
        switch (kind)
        {
            case ItemType.LEVEL:
                var level = Value(ProfileAssistant.keyCurrentLevel);
                if (level == null) return "-";
                VelbrookPrefs.TryParseInt(level, out int l);
                // the level a kept copy gives: one outside the profile's range reads as 1
                return !ProfileAssistant.LevelField.Holds(l) || l == 0 ? "1" : l.ToString(CultureInfo.InvariantCulture);
            case ItemType.STAR:
                var stars = Value(ProfileAssistant.keyUserStar);
                // a count too long for its row is shortened as the top bar shortens it
                return stars != null && VelbrookPrefs.TryParseInt(stars, out int s) && s >= 1_000_000 ? TopContainer.CountText(s) : stars ?? "-";
            default:
                var gold = Value(ProfileAssistant.keyUserGold);
                if (gold == null) return "-";
                VelbrookPrefs.TryParseInt(gold, out int g);
                return g < 0 ? "-" : TopContainer.CountText(g);
        }
    }
}
