namespace Brambleport;

// The outside links as the update popup uses them, until the links service lands: the store page
// of this app is a build setting here.
public partial class ServiceAssistant : Component
{
    public static ServiceAssistant? main;

    public static string GetAppLink() => ServiceSettings.AppLink;
}
