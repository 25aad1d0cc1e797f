/*
 * Holds the build's choices as public fields with fixed defaults, such as the Main channel and
 * Chinese; UserConfigStart has an empty body, so calling it changes no setting.
 */
namespace Quillo;

/// <summary>The build's configuration: distribution channel, language, purchase and advertising providers.</summary>
public class UserConfig : GameInst<UserConfig>
{
    public enum QUDAO
    {
        /// <summary>
        /// Values count from zero in written order, so NONE is 12 and an unset value means Main;
        /// inserting a name shifts those after it.
        /// </summary>
        Main, _4399, 应用宝, _360, TapTap, AppStore, QQqun, 好游快爆, GooglePlay, 葫芦侠, OPPO, VIVO, NONE, 小米, 华为, Ohayoo, 酷酷跑, 抖音, Debug,
    }

    public enum LanguageType
    {
        CHINESE, ENGLISH, KOREA,
    }

    public enum PurchaserType
    {
        NONE, CIRRO, QUICK, AGGREGATOR, _4399, OPPO, VIVO, 小米, 华为,
    }

    public enum ADTYPE
    {
        NONE, VNGLE, YOMOB, AGGREGATOR_YOMOB, CHUANSHANJIA, KORIN, _4399, OPPO, 小米, 华为, Ohayoo,
    }

    public QUDAO curQudao = QUDAO.Main;
    public LanguageType languageType = LanguageType.CHINESE;
    public PurchaserType curPurchaserType = PurchaserType.AGGREGATOR;
    public ADTYPE curADType = ADTYPE.AGGREGATOR_YOMOB;
    public bool isBrand = true;

    public void UserConfigStart() { }
}
