#!/usr/bin/env python3
"""Adds the "Menu" texts of the pause menu and the settings screens to the text table (en, it, es, de, fr, pt). Run from the repository root."""
import json

T = {
 "Paused": ("Paused", "In pausa", "En pausa", "Pausiert", "En pause", "Pausado"),
 "Resume": ("Resume", "Riprendi", "Continuar", "Weiter", "Reprendre", "Continuar"),
 "Settings": ("Settings", "Impostazioni", "Ajustes", "Einstellungen", "Paramètres", "Configurações"),
 "Restart": ("Restart level", "Ricomincia livello", "Reiniciar nivel", "Level neu starten", "Recommencer le niveau", "Reiniciar fase"),
 "Quit": ("Quit to menu", "Esci al menu", "Salir al menú", "Zum Menü", "Quitter vers le menu", "Sair para o menu"),
 "Confirm": ("Confirm", "Conferma", "Confirmar", "Bestätigen", "Confirmer", "Confirmar"),
 "Back": ("Back", "Indietro", "Atrás", "Zurück", "Retour", "Voltar"),
 "ChangeSetting": ("Change setting", "Cambia opzione", "Cambiar ajuste", "Einstellung ändern", "Modifier le réglage", "Alterar opção"),
 "Gameplay": ("Gameplay", "Gioco", "Juego", "Spiel", "Jeu", "Jogo"),
 "Graphics": ("Graphics", "Grafica", "Gráficos", "Grafik", "Graphismes", "Gráficos"),
 "Volume": ("Volume", "Volume", "Volumen", "Lautstärke", "Volume", "Volume"),
 "Privacy": ("Privacy", "Privacy", "Privacidad", "Datenschutz", "Confidentialité", "Privacidade"),
 "ControllerLayout": ("Controls", "Comandi", "Controles", "Steuerung", "Commandes", "Controles"),
 "Accessibility": ("Accessibility", "Accessibilità", "Accesibilidad", "Barrierefreiheit", "Accessibilité", "Acessibilidade"),
 "SaveData": ("Save data", "Dati salvati", "Datos guardados", "Spielstände", "Sauvegardes", "Dados salvos"),
 "Language": ("Language", "Lingua", "Idioma", "Sprache", "Langue", "Idioma"),
 "Subtitles": ("Subtitles", "Sottotitoli", "Subtítulos", "Untertitel", "Sous-titres", "Legendas"),
 "AssistMode": ("Assist mode", "Modalità assistita", "Modo asistido", "Hilfsmodus", "Mode assisté", "Modo assistido"),
 "DominantHand": ("Card hand side", "Lato della mano", "Lado de la mano", "Seite der Kartenhand", "Côté de la main", "Lado da mão"),
 "Vibration": ("Vibration", "Vibrazione", "Vibración", "Vibration", "Vibration", "Vibração"),
 "Left": ("Left", "Sinistra", "Izquierda", "Links", "Gauche", "Esquerda"),
 "Right": ("Right", "Destra", "Derecha", "Rechts", "Droite", "Direita"),
 "On": ("On", "Sì", "Sí", "An", "Oui", "Sim"),
 "Off": ("Off", "No", "No", "Aus", "Non", "Não"),
 "Quality": ("Quality", "Qualità", "Calidad", "Qualität", "Qualité", "Qualidade"),
 "MaxFPS": ("Frame-rate cap", "Limite fotogrammi", "Límite de fotogramas", "Bildratenlimit", "Limite d'images", "Limite de quadros"),
 "AdaptiveQuality": ("Adaptive quality", "Qualità adattiva", "Calidad adaptable", "Adaptive Qualität", "Qualité adaptative", "Qualidade adaptável"),
 "DynamicResolution": ("Dynamic resolution", "Risoluzione dinamica", "Resolución dinámica", "Dynamische Auflösung", "Résolution dynamique", "Resolução dinâmica"),
 "Master": ("Master", "Generale", "General", "Gesamt", "Général", "Geral"),
 "Music": ("Music", "Musica", "Música", "Musik", "Musique", "Música"),
 "Voice": ("Voice", "Voce", "Voz", "Stimme", "Voix", "Voz"),
 "Effects": ("Effects", "Effetti", "Efectos", "Effekte", "Effets", "Efeitos"),
 "PrivacyPolicy": ("Privacy policy", "Informativa sulla privacy", "Política de privacidad", "Datenschutzerklärung", "Politique de confidentialité", "Política de privacidade"),
 "TermsOfService": ("Terms of service", "Termini di servizio", "Condiciones del servicio", "Nutzungsbedingungen", "Conditions d'utilisation", "Termos de serviço"),
 "DataUsage": ("How we use data", "Come usiamo i dati", "Cómo usamos los datos", "Wie wir Daten nutzen", "Utilisation des données", "Como usamos os dados"),
 "Layout": ("Layout", "Schema", "Esquema", "Belegung", "Disposition", "Esquema"),
 "InGame": ("In a level", "In un livello", "En un nivel", "Im Level", "En niveau", "Na fase"),
 "Menu": ("In menus", "Nei menu", "En los menús", "In Menüs", "Dans les menus", "Nos menus"),
 "SubtitleSize": ("Subtitle size", "Dimensione sottotitoli", "Tamaño de subtítulos", "Untertitelgröße", "Taille des sous-titres", "Tamanho das legendas"),
 "SubtitleColour": ("Subtitle colour", "Colore sottotitoli", "Color de subtítulos", "Untertitelfarbe", "Couleur des sous-titres", "Cor das legendas"),
 "ColourBlindMode": ("Colour-blind mode", "Modalità daltonici", "Modo daltónico", "Farbenblind-Modus", "Mode daltonien", "Modo daltônico"),
 "Small": ("Small", "Piccola", "Pequeño", "Klein", "Petite", "Pequeno"),
 "Quality_Medium": ("Medium", "Media", "Mediano", "Mittel", "Moyenne", "Médio"),
 "Large": ("Large", "Grande", "Grande", "Groß", "Grande", "Grande"),
 "OFF": ("Off", "No", "No", "Aus", "Non", "Desligado"),
 "CBMode1": ("Protanopia", "Protanopia", "Protanopía", "Protanopie", "Protanopie", "Protanopia"),
 "CBMode2": ("Deuteranopia", "Deuteranopia", "Deuteranopía", "Deuteranopie", "Deutéranopie", "Deuteranopia"),
 "CBMode3": ("Tritanopia", "Tritanopia", "Tritanopía", "Tritanopie", "Tritanopie", "Tritanopia"),
 "SubtitleSample": ("The cat hears you.", "Il gatto ti sente.", "El gato te oye.", "Die Katze hört dich.", "Le chat t'entend.", "O gato ouve você."),
 "ResetSettings": ("Reset settings", "Ripristina impostazioni", "Restablecer ajustes", "Einstellungen zurücksetzen", "Réinitialiser les paramètres", "Redefinir configurações"),
 "DeleteSaves": ("Delete saved games", "Elimina salvataggi", "Borrar partidas", "Spielstände löschen", "Supprimer les sauvegardes", "Apagar jogos salvos"),
 "DeleteSavesPrompt": ("Delete every saved game and quit? This cannot be undone.", "Eliminare tutti i salvataggi e uscire? Non si può annullare.", "¿Borrar todas las partidas y salir? No se puede deshacer.", "Alle Spielstände löschen und beenden? Das lässt sich nicht rückgängig machen.", "Supprimer toutes les sauvegardes et quitter ? C'est irréversible.", "Apagar todos os jogos salvos e sair? Isso não pode ser desfeito."),
 "Cancel": ("Cancel", "Annulla", "Cancelar", "Abbrechen", "Annuler", "Cancelar"),
 "Delete": ("Delete", "Elimina", "Borrar", "Löschen", "Supprimer", "Apagar"),
 "ActPlay": ("Play the card", "Gioca la carta", "Jugar la carta", "Karte spielen", "Jouer la carte", "Jogar a carta"),
 "ActChoose": ("Choose a card", "Scegli una carta", "Elegir carta", "Karte wählen", "Choisir une carte", "Escolher carta"),
 "ActRewind": ("Rewind", "Riavvolgi", "Rebobinar", "Zurückspulen", "Rembobiner", "Voltar"),
 "ActTurn": ("Turn the camera", "Ruota la visuale", "Girar la cámara", "Kamera drehen", "Tourner la caméra", "Girar a câmera"),
 "ActZoom": ("Zoom", "Zoom", "Zoom", "Zoomen", "Zoom", "Zoom"),
 "ActTopDown": ("Top-down view", "Vista dall'alto", "Vista cenital", "Draufsicht", "Vue de dessus", "Vista de cima"),
 "ActWorld": ("Pick world objects", "Scegli oggetti", "Elegir objetos", "Objekte wählen", "Choisir des objets", "Escolher objetos"),
 "ActRestart": ("Hold to restart", "Tieni premuto per ricominciare", "Mantén para reiniciar", "Halten zum Neustarten", "Maintenir pour recommencer", "Segure para reiniciar"),
 "ActPause": ("Pause", "Pausa", "Pausa", "Pause", "Pause", "Pausa"),
 "ActMove": ("Move the selection", "Sposta la selezione", "Mover la selección", "Auswahl bewegen", "Déplacer la sélection", "Mover a seleção"),
 "ActChange": ("Change a setting", "Cambia un'opzione", "Cambiar un ajuste", "Einstellung ändern", "Modifier un réglage", "Alterar uma opção"),
 "ActSelect": ("Select", "Seleziona", "Seleccionar", "Auswählen", "Sélectionner", "Selecionar"),
 "ActBack": ("Back", "Indietro", "Atrás", "Zurück", "Retour", "Voltar"),
 "ActPage": ("Previous / next page", "Pagina precedente / successiva", "Página anterior / siguiente", "Vorige / nächste Seite", "Page précédente / suivante", "Página anterior / próxima"),
}
LANGS = ("english", "italian", "spanish", "german", "french", "portuguese")

def main():
    path = "content/StreamingAssets/Localisation/Master.json"
    rows = json.load(open(path, encoding="utf-8"))
    start = next(i for i, r in enumerate(rows) if r["key"] == "Menu_JSON")
    end = next((i for i, r in enumerate(rows) if i > start and r["key"].endswith("_JSON")), len(rows))
    have = {r["key"] for r in rows[start + 1:end]}
    new = [dict(key=k, **dict(zip(LANGS, v))) for k, v in T.items() if k not in have]
    rows[end:end] = new
    with open(path, "w", encoding="utf-8") as f:
        f.write("[\n" + ",\n".join("  " + json.dumps(r, ensure_ascii=False) for r in rows) + "\n]\n")

if __name__ == "__main__":
    main()
