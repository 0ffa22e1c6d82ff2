namespace Domeworks.Desktop.Text;

/// <summary>The characters the atlas is built for.</summary>
public static class GlyphSet
{
    /// <summary>
    /// Every CJK character of the game's fixed texts (level and reward titles, upgrade levels, house
    /// capacity, money offers), plus common interface words so new labels rarely need a new atlas.
    /// </summary>
    public const string GameCjk =
        "关卡奖励级增加房屋容量金钱" +
        "设置音乐效声开确定取消购买升免费观看广告领继续返回暂停商店人口氧气矿石木材币钻等最大解锁建造村庄星球穹顶能" +
        "恢复重试始游戏完成新的了是一二三四五六七八九十百千万获得倍秒分钟小时天速度力范围生命提每已满别间离线收益欢迎回来出售卖" +
        "集点击这里下个上左右前后向移动工具背包能源水植物树花草地面积民居住者满意宝箱礼物包月周日限优惠价格成功失败错误网络连接请稍再说明帮助语言中文英";

    /// <summary>Symbols the texts use beyond Latin-1.</summary>
    public const string Symbols = "→←↑↓…×÷−–—·•°≤≥✓★";

    /// <summary>ASCII 32–126, Latin-1 160–255, the symbols and the CJK set, each once, in ascending order.</summary>
    public static int[] Codepoints()
    {
        var set = new SortedSet<int>();
        for (var c = 32; c <= 126; c++) set.Add(c);
        for (var c = 160; c <= 255; c++) set.Add(c);
        AddAll(set, Symbols);
        AddAll(set, GameCjk);
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    private static void AddAll(SortedSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes()) set.Add(rune.Value);
    }
}

/// <summary>Which font file supplies which characters: each from the first candidate that has it.</summary>
public sealed record FontPlan(IReadOnlyList<(string Path, int[] Codepoints)> Sources, IReadOnlyList<int> Missing)
{
    /// <summary>Good enough to replace the built-in font: every ASCII letter and digit is there.</summary>
    public bool HasLatin
    {
        get
        {
            foreach (var cp in Missing)
            {
                if (cp is >= '0' and <= '9' or >= 'A' and <= 'Z' or >= 'a' and <= 'z') return false;
            }

            return Sources.Count > 0;
        }
    }

    public static FontPlan Make(IReadOnlyList<int> codepoints, IReadOnlyList<(string Path, Func<int, bool> Covers)> candidates)
    {
        var assigned = new List<int>[candidates.Count];
        var missing = new List<int>();
        foreach (var cp in codepoints)
        {
            var found = false;
            for (var i = 0; i < candidates.Count && !found; i++)
            {
                if (!candidates[i].Covers(cp)) continue;
                (assigned[i] ??= new List<int>()).Add(cp);
                found = true;
            }

            if (!found) missing.Add(cp);
        }

        var sources = new List<(string, int[])>();
        for (var i = 0; i < candidates.Count; i++)
        {
            if (assigned[i] is { } list) sources.Add((candidates[i].Path, list.ToArray()));
        }

        return new FontPlan(sources, missing);
    }
}
