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
 "TermsBody": ("Mindpaw keeps your progress on this computer. With your consent it also sends anonymous usage data (levels played, cut-scenes skipped) to help improve the game.",
               "Mindpaw salva i tuoi progressi su questo computer. Con il tuo consenso invia anche dati d'uso anonimi (livelli giocati, filmati saltati) per migliorare il gioco.",
               "Mindpaw guarda tu progreso en este ordenador. Con tu consentimiento también envía datos de uso anónimos (niveles jugados, escenas saltadas) para mejorar el juego.",
               "Mindpaw speichert deinen Fortschritt auf diesem Computer. Mit deiner Zustimmung sendet es auch anonyme Nutzungsdaten (gespielte Level, übersprungene Zwischensequenzen), um das Spiel zu verbessern.",
               "Mindpaw garde ta progression sur cet ordinateur. Avec ton accord, il envoie aussi des données d'usage anonymes (niveaux joués, cinématiques passées) pour améliorer le jeu.",
               "Mindpaw guarda seu progresso neste computador. Com seu consentimento, também envia dados de uso anônimos (fases jogadas, cenas puladas) para melhorar o jogo."),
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
}

def main():
    menu_texts.T = T
    menu_texts.main()

if __name__ == "__main__":
    main()
