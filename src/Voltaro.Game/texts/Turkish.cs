/*
 * Holds the Turkish screen texts as one static value, which the Tables array lists and
 * GameTexts.For finds by comparing Language with the device language. The value is set up in a
 * single initialiser, with the pad's words expanded by Pad from five names into fourteen entries:
 * two buttons and four directions for each of two sticks and the D-pad. KeyLabel reads those
 * entries and KeyWords before it asks the engine for a label.
 */
using Voltaro.Engine.Input;
using Voltaro.Game.Ui;

namespace Voltaro.Game.Texts;

// Turkish, with Turkish letters: these are the game's own texts, not the tournament's plain-Latin captions.
public sealed partial record GameTexts
{
    /// <summary>
    /// Language must stay "Turkish" in English spelling, since For matches it exactly and otherwise
    /// returns the English table. The stick and D-pad names end in a space because Pad adds the
    /// arrow directly: "YÖN " gives "YÖN ↑" for DPadUp. Numbered places keep their meaning wherever
    /// they stand in the sentence, so Fps filled with 60 reads "60 kare/sn", and the message ending
    /// in "tuşsuz kaldı" can leave out {2}. A number beyond the arguments passed would make
    /// string.Format throw.
    /// </summary>
    public static readonly GameTexts Turkish = new()
    {
        Language = "Turkish",

        Team = "TAKIM", Win = "G", Draw = "B", Lose = "M", Adv = "AV", Point = "P",
        Music = "MÜZİK", Sound = "SES",
        QuitQuestion = "VOLTARO'dan çıkılsın mı?", Yes = "EVET", No = "HAYIR",

        TiltCaption = "EĞ VE SÜR",
        HintBallCamera = "TOP KAMERASI", HintGas = "GAZ", HintBrake = "FREN", HintBoost = "NİTRO",
        HintHandbrake = "EL FRENİ", HintReset = "DÜZELT", HintTilt = "CİHAZI EĞ", HintSteer = "DÖN",
        HintWheel = "DİREKSİYONU ÇEVİR",

        Paused = "DURAKLATILDI", PauseTip = "Devam etmek için {0}", Resume = "DEVAM", PauseControls = "KONTROLLER",
        ChooseControls = "KONTROLLERİ SEÇ", SchemeTilt = "EĞ", SchemeButtons = "TUŞLAR", SchemeWheel = "DİREKSİYON",
        KeysOr = " veya ", ChooserKeyboard = "Klavyede {0} her modda direksiyondur",
        FullTime = "MAÇ SONU", Next = "DEVAM", Replay = "TEKRAR", ReplayTip = "Bitirmek için bir tuşa bas",

        Graphics = "GRAFİK", Quality = "KALİTE", QualityLow = "DÜŞÜK", QualityMedium = "ORTA", QualityHigh = "YÜKSEK",
        RenderScale = "ÇÖZÜNÜRLÜK", VSync = "DİKEY EŞİTLEME", FrameCap = "KARE SINIRI", Fullscreen = "TAM EKRAN",
        On = "AÇIK", Off = "KAPALI", NoCap = "YOK", Fps = "{0} kare/sn",
        GraphicsTip = "YÜKSEK kenarları bir sonraki açılışta yumuşatır; DÜŞÜK seyirciyi bir sonraki maçta sade çizer",
        GraphicsBack = "GERİ",

        AdHeadline = "Arabalarla futbol. 32 ülke, tek kupa.", AdAction = "Mağazadan indir",
        AlertTitle = "Game Center hatası", AlertMessage = "Oyuncu giriş yapmadı",

        KeyWords = new Dictionary<string, string>
        {
            ["Space"] = "BOŞLUK", ["LeftShift"] = "SOL SHIFT", ["RightShift"] = "SAĞ SHIFT", ["LeftControl"] = "SOL CTRL",
            ["RightControl"] = "SAĞ CTRL", ["LeftAlt"] = "SOL ALT", ["RightAlt"] = "SAĞ ALT", ["Backspace"] = "GERİ SİL", ["Delete"] = "SİL",
        },
        PadWords = Pad("BAŞLAT", "GERİ", "SOL ÇUBUK ", "SAĞ ÇUBUK ", "YÖN "),

        Controls = new(
            "KONTROLLER", "EYLEM", "KLAVYE", "OYUN KOLU",
            "Bir kutuya tıkla, sonra bir tuşa ya da kol düğmesine bas",
            "{0} için bir tuşa ya da düğmeye bas   (Esc vazgeçer)",
            "{0} artık {1}, {2} artık {3}",
            "{0} artık {1}, {3} tuşsuz kaldı",
            "TUŞLARI TAŞI", "SIFIRLA", "GERİ", "TAMAM",
            "Taşımak için sürükle; − ve + seçtiğin tuşu büyütüp küçültür", "KONTROLLER",
            new Dictionary<string, string>
            {
                [InputNames.Throttle] = "GAZ", [InputNames.Brake] = "FREN / GERİ", [InputNames.SteerLeft] = "SOLA DÖN",
                [InputNames.SteerRight] = "SAĞA DÖN", [InputNames.Handbrake] = "EL FRENİ", [InputNames.Boost] = "NİTRO",
                [InputNames.BallCamera] = "TOP KAMERASI", [InputNames.ResetRotation] = "DÜZELT",
                [InputNames.ResetPosition] = "YERİNE KOY", [InputNames.Pause] = "DURAKLAT",
            }),
    };
}
