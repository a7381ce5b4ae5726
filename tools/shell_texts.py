#!/usr/bin/env python3
"""Adds the "Menu" texts of the landing page, the terms panel, the title cards and the credits to the text table
(en, it, es, de, fr, pt); keys already there are kept. Run from the repository root."""
import json, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import menu_texts

T = {
 "PressAnyKey": ("Click or press any key to start", "Clicca o premi un tasto per iniziare", "Haz clic o pulsa una tecla para empezar", "Klicken oder eine Taste drücken zum Starten", "Cliquez ou appuyez sur une touche pour commencer", "Clique ou pressione uma tecla para começar"),
 "LoadingBar": ("Loading…", "Caricamento…", "Cargando…", "Wird geladen …", "Chargement…", "Carregando…"),
 "TermsTitle": ("Before you play", "Prima di giocare", "Antes de jugar", "Bevor du spielst", "Avant de jouer", "Antes de jogar"),
 "TermsBody": ("Mindpaw keeps your progress on this computer. With your consent it also writes anonymous usage data (levels played, cut-scenes skipped) to a file on this computer; nothing is sent anywhere.",
               "Mindpaw salva i tuoi progressi su questo computer. Con il tuo consenso scrive anche dati d'uso anonimi (livelli giocati, filmati saltati) in un file su questo computer; nulla viene inviato.",
               "Mindpaw guarda tu progreso en este ordenador. Con tu consentimiento también escribe datos de uso anónimos (niveles jugados, escenas saltadas) en un archivo de este ordenador; no se envía nada.",
               "Mindpaw speichert deinen Fortschritt auf diesem Computer. Mit deiner Zustimmung schreibt es außerdem anonyme Nutzungsdaten (gespielte Level, übersprungene Zwischensequenzen) in eine Datei auf diesem Computer; nichts wird versendet.",
               "Mindpaw enregistre ta progression sur cet ordinateur. Avec ton accord, il écrit aussi des données d'utilisation anonymes (niveaux joués, cinématiques passées) dans un fichier sur cet ordinateur ; rien n'est envoyé.",
               "Mindpaw guarda o seu progresso neste computador. Com o seu consentimento, também grava dados de uso anônimos (níveis jogados, cenas puladas) num arquivo neste computador; nada é enviado."),
 "TermsPrivacyLink": ("Privacy policy (R)", "Privacy (R)", "Privacidad (R)", "Datenschutz (R)", "Confidentialité (R)", "Privacidade (R)"),
 "TermsServiceLink": ("Terms of service (Z)", "Termini di servizio (Z)", "Condiciones (Z)", "Nutzungsbedingungen (Z)", "Conditions (Z)", "Termos de serviço (Z)"),
 "TermsAccept": ("Accept and play (Enter)", "Accetta e gioca (Invio)", "Aceptar y jugar (Intro)", "Annehmen und spielen (Enter)", "Accepter et jouer (Entrée)", "Aceitar e jogar (Enter)"),
 "Credits": ("Credits", "Riconoscimenti", "Créditos", "Mitwirkende", "Crédits", "Créditos"),
 "CreditsMadeBy": ("Made by", "Realizzato da", "Hecho por", "Gemacht von", "Créé par", "Feito por"),
 "CreditsThirdParty": ("Third-party software", "Software di terze parti", "Software de terceros", "Software von Drittanbietern", "Logiciels tiers", "Software de terceiros"),
 "StudioLinks": ("The studio", "Lo studio", "El estudio", "Das Studio", "Le studio", "O estúdio"),
 "PublisherLinks": ("The publisher", "L'editore", "La editora", "Der Publisher", "L'éditeur", "A editora"),
 "Website": ("Website", "Sito web", "Sitio web", "Website", "Site web", "Site"),
 "Facebook": ("Facebook", "Facebook", "Facebook", "Facebook", "Facebook", "Facebook"),
 "Twitter": ("Twitter", "Twitter", "Twitter", "Twitter", "Twitter", "Twitter"),
 "Instagram": ("Instagram", "Instagram", "Instagram", "Instagram", "Instagram", "Instagram"),
 "Youtube": ("YouTube", "YouTube", "YouTube", "YouTube", "YouTube", "YouTube"),
 "CreditsThanks": ("Thank you for playing", "Grazie per aver giocato", "Gracias por jugar", "Danke fürs Spielen", "Merci d'avoir joué", "Obrigado por jogar"),
 "RatePrompt": ("Enjoying Mindpaw? Rate it in the store.", "Ti piace Mindpaw? Valutalo nello store.", "¿Te gusta Mindpaw? Valóralo en la tienda.", "Gefällt dir Mindpaw? Bewerte es im Store.", "Mindpaw te plaît ? Note-le dans la boutique.", "Gostando de Mindpaw? Avalie na loja."),
 "RateNow": ("Rate Mindpaw", "Valuta Mindpaw", "Valorar Mindpaw", "Mindpaw bewerten", "Noter Mindpaw", "Avaliar Mindpaw"),
 "RateLater": ("Not now", "Non ora", "Ahora no", "Nicht jetzt", "Pas maintenant", "Agora não"),
 "RateNever": ("Don't ask again", "Non chiedere più", "No volver a preguntar", "Nicht mehr fragen", "Ne plus demander", "Não perguntar de novo"),
 "SplashMakers": ("A game by the Mindpaw team", "Un gioco del team di Mindpaw", "Un juego del equipo de Mindpaw", "Ein Spiel des Mindpaw-Teams", "Un jeu de l'équipe Mindpaw", "Um jogo da equipe Mindpaw"),
 "EpilepsyWarning1": ("<b>Photosensitivity warning</b>", "<b>Avviso di fotosensibilità</b>", "<b>Aviso de fotosensibilidad</b>", "<b>Warnhinweis zur Lichtempfindlichkeit</b>", "<b>Avertissement sur la photosensibilité</b>", "<b>Aviso de fotossensibilidade</b>"),
 "EpilepsyWarning2": ("A very small number of people may have a seizure when they see flashing lights or patterns, even with no history of epilepsy.",
                      "Un numero molto ridotto di persone può avere crisi alla vista di luci o motivi lampeggianti, anche senza precedenti di epilessia.",
                      "Un número muy pequeño de personas puede sufrir convulsiones al ver luces o patrones parpadeantes, incluso sin antecedentes de epilepsia.",
                      "Bei sehr wenigen Menschen können blinkende Lichter oder Muster Anfälle auslösen, auch ohne bekannte Epilepsie.",
                      "Un très petit nombre de personnes peut faire une crise en voyant des lumières ou motifs clignotants, même sans antécédents d'épilepsie.",
                      "Um número muito pequeno de pessoas pode ter convulsões ao ver luzes ou padrões piscando, mesmo sem histórico de epilepsia."),
 "EpilepsyWarning3": ("Stop playing at once if you feel dizzy, see oddly or twitch, and see a doctor.",
                      "Smetti subito di giocare se hai vertigini, disturbi della vista o spasmi, e consulta un medico.",
                      "Deja de jugar de inmediato si sientes mareo, ves de forma extraña o tienes espasmos, y consulta a un médico.",
                      "Hör sofort auf zu spielen, wenn dir schwindlig wird, du Sehstörungen oder Zuckungen hast, und suche einen Arzt auf.",
                      "Arrête immédiatement de jouer en cas de vertiges, de troubles de la vue ou de contractions, et consulte un médecin.",
                      "Pare de jogar imediatamente se sentir tontura, alterações na visão ou espasmos, e procure um médico."),
 "EpilepsyWarning4": ("Play in a well-lit room and take a break every hour.",
                      "Gioca in una stanza ben illuminata e fai una pausa ogni ora.",
                      "Juega en una habitación bien iluminada y descansa cada hora.",
                      "Spiele in einem gut beleuchteten Raum und mache jede Stunde eine Pause.",
                      "Joue dans une pièce bien éclairée et fais une pause toutes les heures.",
                      "Jogue em um ambiente bem iluminado e faça uma pausa a cada hora."),
}

def main():
    menu_texts.T = T
    menu_texts.main()

if __name__ == "__main__":
    main()
