using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>The characters of the words the screens show most, readied in the fonts before the first screen draws.</summary>
public static class ScreenWords
{
    public const string Common =
        "关卡等级金币钥匙胜利失败继续免费获得设置声音振动开关商店皮肤收藏升级攻击防御收入准备购买，。！？：、…×";

    /// <summary>Marks the characters as used, so the first frame that shows them needs no glyph atlas rebuild.</summary>
    public static void Preload(UiSystem ui) => ui.Fonts.Preload(Common);
}
