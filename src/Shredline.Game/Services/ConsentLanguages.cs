/*
 * Holds the wording of the consent notice for ten countries and picks one record by the device's
 * region. ConsentManager.ShowConsent calls For and hands the chosen title, message and button
 * labels to the native notice together with the links, which are not kept here.
 */
namespace Shredline.Game.Services;

/// <summary>The consent notice's texts by country code; the first record ("US") serves every country without its own.</summary>
public static class ConsentLanguages
{
    /// <summary>
    /// Order matters only for the first record, which is the fallback; put new countries after it.
    /// The keys are country codes, not language codes, so Danish is "DK". Each message quotes its
    /// own accept label, so change the two together.
    /// </summary>
    public static readonly IReadOnlyList<LangData> Languages =
    [
        new("US", "Notice",
            "By clicking \"Accept\" I confirm that I have read and accept the Terms of Service and Privacy policy",
            "Accept", "Privacy", "TOS"),
        new("PL", "Uwaga",
            "Klikając \"Akceptuję\", potwierdzam, że przeczytałem i akceptuję Warunki korzystania z usługi i Politykę prywatności",
            "Akceptuję", "Prywatność", "Warunki korzystania z usługi"),
        new("DK", "Meddelelse",
            "Ved at trykke \"Acceptér\" bekræfter jeg, at jeg har læst og accepteret brugsbetingelserne og politikken for privatlivsbeskyttelse",
            "Acceptér", "privatlivsbeskyttelse", "brugsbetingelser"),
        new("NL", "Kennisgeving",
            "Door te klikken op \"Accepteren\" bevestig ik dat ik de Servicevoorwaarden en het Privacybeleid heb gelezen en er ermee akkoord ga",
            "Accepteren", "Privacy", "Servicevoorwaarden"),
        new("FI", "Huomautus",
            "Vahvistan napsauttamalla \"Hyväksy\", että olen lukenut ja hyväksynyt palveluehdot ja tietosuojan.",
            "Hyväksy", "tietosuoja", "palveluehdot"),
        new("FR", "Notification",
            "En appuyant sur \"Accepter\", je confirme avoir lu et accepté les conditions d'utilisation et la politique de confidentialité.",
            "Accepter", "confidentialité", "Conditions d'utilisation"),
        new("DE", "Hinweis",
            "Wenn ich auf \"Akzeptieren\" drücke, bestätige ich, dass ich die Nutzungsbedingungen und die Datenschutzrichtlinie gelesen und akzeptiert habe.",
            "Akzeptieren", "Datenschutz", "Nutzungsbedingungen"),
        new("IT", "Avviso",
            "Facendo clic su \"Accetto\", confermi di aver letto e accettato i Termini di servizio e l'Informativa sulla privacy",
            "Accetto", "Privacy", "TDS"),
        new("NO", "Varsel",
            "Ved å klikke på \"Godta\" bekrefter jeg at jeg har lest og godtar tjenestevilkårene og personvernerklæringen",
            "Godta", "Personvern", "Tjenestevilkår"),
        new("PT", "Aviso",
            "Ao clicar em \"Aceitar\", confirmo que li e aceitei os Termos do Serviço e a Política de Privacidade",
            "Aceitar", "Privacidade", "TDS"),
    ];

    /// <summary>The record of the country, else the first one.</summary>
    public static LangData For(string? region)
    {
        // The match is exact and case-sensitive: "PL" finds the Polish record, while "pl" or "AT"
        // runs through the whole list and gets the US texts.
        foreach (var l in Languages)
            if (l.lang == region) return l;
        // A null region matches no record and ends here too, so the result is never missing as
        // long as the list keeps at least one entry.
        return Languages[0];
    }
}
