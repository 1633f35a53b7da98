namespace Brambleport;

public enum RESOURCE_CURRENCY { COIN = 0, HEART = 1, STAR = 2 }
public enum RESOURCE_ITEMTYPE { SAVE = 0 }
public enum RESOURCE_ITEMID { SAVETIME = 0 }

// The analytics front as the profile uses it; the events themselves come with the online services.
public partial class TrackingAssistantS : Singleton<TrackingAssistantS>
{
    public void EventItemEarned(RESOURCE_CURRENCY currency, int amount, int total, RESOURCE_ITEMTYPE itemType, RESOURCE_ITEMID itemId) { }

    public void EventLoggingCurrency(int gold, int star, int heart) { }

    public void EventLoggingRetention() { }
}
