/// <summary>The ids of the app's event dispatcher. The values are fixed: content and saved bindings refer to them.</summary>
public enum EventID
{
    None = 0,
    CHANGE_LANGUAGE = 6,
    REMOVE_ADS = 7,
    COUNTRY = 11,
    SHOWWRONG = 12,
    DOWNLOAD_COMPLETE = 100,
    SHOW_MREC = 102,
}
