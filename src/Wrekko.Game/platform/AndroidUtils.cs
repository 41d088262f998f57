namespace Wrekko.Game.Platform;

/// <summary>Device checks the publisher layer asks for. A desktop never has only Huawei services.</summary>
public static class AndroidUtils
{
    public static bool IsHmsOnly => false;
}
