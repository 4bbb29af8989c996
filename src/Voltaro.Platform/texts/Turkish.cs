/*
 * Holds the Turkish captions as one shared PlatformTexts value, a static member of the same
 * partial record that carries the Japanese ones. It sets the same properties with the same {0}
 * slots, so code that fills a caption works in either language.
 */
namespace Voltaro.Platform;

// Turkish captions of the platform's screens.
public sealed partial record PlatformTexts
{
    /// <summary>
    /// The wording keeps case endings off the {0} slots, because a Turkish suffix changes with the
    /// sound of the word before it. "Ödüle {0} sn" therefore works for any number.
    /// </summary>
    public static readonly PlatformTexts Turkish = new()
    {
        Language = "Turkish",
        Ad = "Reklam", Video = "Video", TestAd = "Test reklamı", Close = "Kapat", SkipVideo = "Videoyu geç",
        CloseIn = "Kapanmasına {0} sn", RewardIn = "Ödüle {0} sn", VideoEndsIn = "Videonun bitmesine {0} sn",
        Welcome = "Hoş geldin, {0}", Leaderboard = "Skor Tablosu",
        Today = "Bugün", ThisWeek = "Bu hafta", AllTime = "Tüm zamanlar",
        NoScores = "Henüz skor yok. Tabloya girmek için bir turnuvada puan topla.",
        NotRanked = "En iyi skorun 0. Tabloya girmek için bir turnuvada puan topla.",
        YourRank = "Sıralaman: {0}", You = "{0} (sen)", Done = "Tamam",
        Share = "Paylaş", Cancel = "Vazgeç", CopyAndSave = "Kopyala ve kaydet",
        SharedTo = "Panoya kopyalandı ve paylaşımlar klasörüne kaydedildi", ShareNotSaved = "Panoya kopyalandı. Resim kaydedilemedi",
        Enjoying = "{0} hoşuna gitti mi?", EnjoyingGame = "Oyun hoşuna gitti mi?", RateHint = "Mağazada puan vermek için bir yıldıza dokun.",
        NotNow = "Şimdi değil", Submit = "Gönder",
        OnlineConnecting = "Çevrimiçi skor tablosuna bağlanılıyor…",
        OnlineUnreachable = "Çevrimiçi skor tablosuna ulaşılamadı: bu bilgisayarın skorları",
    };
}
