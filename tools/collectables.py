#!/usr/bin/env python3
"""Writes the collectables (184 items in 8 groups, their models, pictures and the pick-up template), the 27 skins (cat
variants, pictures), the achievements, the tracker resource, their texts in six languages, and places the pick-ups of
every level in the build list (items of levels not built yet stay unplaced). Run from the repository root; running it again gives the same files."""
import json, os, random, re, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_icons import png
from compact_json import fmt

R = "content/Resources"
LANGS = ("english", "italian", "spanish", "german", "french", "portuguese")
GROUPS, PER_GROUP = 8, 23
# act, level count; the epilogue (act 9 level 9) has no in-level interface and holds none
ACTS = [(0, 1), (1, 7), (2, 6), (3, 6), (4, 6), (5, 10), (6, 10), (7, 10), (8, 10), (9, 8)]

def write(path, obj):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(fmt(obj, 0) + "\n")

# ---- texts ---------------------------------------------------------------------------------------

GROUP_TEXT = [
    (("Toys", "Giocattoli", "Juguetes", "Spielzeug", "Jouets", "Brinquedos"),
     ("Yarn ball", "Gomitolo", "Ovillo", "Wollknäuel", "Pelote", "Novelo"), ("Things a cat could bat about for hours.", "Cose da colpire con la zampa per ore.", "Cosas para dar zarpazos durante horas.", "Dinge, die eine Katze stundenlang anstupst.", "De quoi jouer des heures durant.", "Coisas para um gato brincar por horas.")),
    (("Snacks", "Spuntini", "Aperitivos", "Snacks", "En-cas", "Petiscos"),
     ("Fish treat", "Bocconcino", "Golosina", "Fischleckerli", "Friandise", "Petisco"), ("Left behind by someone in a hurry.", "Lasciato da qualcuno di fretta.", "Olvidado por alguien con prisa.", "Von jemandem in Eile vergessen.", "Oublié par quelqu'un de pressé.", "Deixado por alguém com pressa.")),
    (("Gadgets", "Congegni", "Artilugios", "Geräte", "Gadgets", "Engenhocas"),
     ("Gadget", "Congegno", "Artilugio", "Gerät", "Gadget", "Engenhoca"), ("A small machine of unknown purpose.", "Una piccola macchina dallo scopo ignoto.", "Una pequeña máquina de uso desconocido.", "Eine kleine Maschine mit unbekanntem Zweck.", "Une petite machine au but inconnu.", "Uma pequena máquina de uso desconhecido.")),
    (("Plants", "Piante", "Plantas", "Pflanzen", "Plantes", "Plantas"),
     ("Sprout", "Germoglio", "Brote", "Spross", "Pousse", "Broto"), ("It grows wherever the light reaches.", "Cresce ovunque arrivi la luce.", "Crece donde llega la luz.", "Es wächst, wo das Licht hinkommt.", "Elle pousse là où va la lumière.", "Cresce onde a luz chega.")),
    (("Trinkets", "Ninnoli", "Baratijas", "Krimskrams", "Babioles", "Bugigangas"),
     ("Trinket", "Ninnolo", "Baratija", "Tand", "Babiole", "Bugiganga"), ("Shiny, useless and irresistible.", "Lucido, inutile e irresistibile.", "Brillante, inútil e irresistible.", "Glänzend, nutzlos und unwiderstehlich.", "Brillant, inutile et irrésistible.", "Brilhante, inútil e irresistível.")),
    (("Tools", "Attrezzi", "Herramientas", "Werkzeuge", "Outils", "Ferramentas"),
     ("Tool", "Attrezzo", "Herramienta", "Werkzeug", "Outil", "Ferramenta"), ("Someone will be looking for this.", "Qualcuno lo starà cercando.", "Alguien lo estará buscando.", "Jemand wird das suchen.", "Quelqu'un va le chercher.", "Alguém vai procurar isto.")),
    (("Music", "Musica", "Música", "Musik", "Musique", "Música"),
     ("Music piece", "Pezzo musicale", "Pieza musical", "Musikstück", "Morceau", "Peça musical"), ("It hums quietly when nobody listens.", "Canticchia piano quando nessuno ascolta.", "Tararea bajito cuando nadie escucha.", "Es summt leise, wenn keiner zuhört.", "Il fredonne quand personne n'écoute.", "Cantarola baixinho quando ninguém ouve.")),
    (("Keepsakes", "Ricordi", "Recuerdos", "Andenken", "Souvenirs", "Lembranças"),
     ("Keepsake", "Ricordo", "Recuerdo", "Andenken", "Souvenir", "Lembrança"), ("A memory of the station's crew.", "Un ricordo dell'equipaggio.", "Un recuerdo de la tripulación.", "Ein Andenken an die Besatzung.", "Un souvenir de l'équipage.", "Uma lembrança da tripulação.")),
]
FOUND_IN = ("Found in act {a}, level {l}.", "Trovato nell'atto {a}, livello {l}.", "Encontrado en el acto {a}, nivel {l}.", "Gefunden in Akt {a}, Level {l}.", "Trouvé dans l'acte {a}, niveau {l}.", "Encontrado no ato {a}, fase {l}.")
SHEET_MUSIC = ("Tap the page to open the sheet music.", "Tocca la pagina per aprire lo spartito.", "Toca la página para abrir la partitura.", "Tippe auf die Seite, um die Noten zu öffnen.", "Touchez la page pour ouvrir la partition.", "Toque na página para abrir a partitura.")

COLOURS = [("Ginger", "Rosso", "Jengibre", "Ingwer", "Roux", "Ruivo", "#E58B3A"), ("Midnight", "Mezzanotte", "Medianoche", "Mitternacht", "Minuit", "Meia-noite", "#262A3A"),
           ("Snow", "Neve", "Nieve", "Schnee", "Neige", "Neve", "#F0F0EC"), ("Ash", "Cenere", "Ceniza", "Asche", "Cendre", "Cinza", "#8A8F98"),
           ("Cocoa", "Cacao", "Cacao", "Kakao", "Cacao", "Cacau", "#6B4430"), ("Cream", "Crema", "Crema", "Creme", "Crème", "Creme", "#E9D7B0"),
           ("Mint", "Menta", "Menta", "Minze", "Menthe", "Hortelã", "#8FD6B4"), ("Lilac", "Lilla", "Lila", "Flieder", "Lilas", "Lilás", "#B59AD8"),
           ("Gold", "Oro", "Oro", "Gold", "Or", "Ouro", "#E8C04A")]
SCARVES = ["#2F6FD6", "#D63A3A", "#3AA655"]
STYLE = [("{c}", "{c}", "{c}", "{c}", "{c}", "{c}"), ("{c} striped", "{c} tigrato", "{c} rayado", "{c} getigert", "{c} tigré", "{c} listrado"),
         ("{c} in a hat", "{c} col cappello", "{c} con sombrero", "{c} mit Hut", "{c} au chapeau", "{c} de chapéu")]
SKIN_DESC = ("A coat for the cat.", "Un manto per il gatto.", "Un pelaje para el gato.", "Ein Fell für die Katze.", "Un pelage pour le chat.", "Uma pelagem para o gato.")
DEATHS = [("RunOverRight", 5, ("run over", "investito", "atropellado", "überfahren", "écrasé", "atropelado")),
          ("FloorShock", 3, ("shocked by the floor", "fulminato dal pavimento", "electrocutado por el suelo", "vom Boden geschockt", "électrocuté par le sol", "eletrocutado pelo chão")),
          ("Lazer", 3, ("hit by a laser", "colpito da un laser", "alcanzado por un láser", "vom Laser getroffen", "touché par un laser", "atingido por um laser")),
          ("Fire", 3, ("burnt", "bruciato", "quemado", "verbrannt", "brûlé", "queimado")),
          ("Debris", 3, ("hit by debris", "colpito dai detriti", "golpeado por escombros", "von Trümmern getroffen", "touché par des débris", "atingido por destroços")),
          ("Default", 10, ("lost", "perso", "perdido", "verloren", "perdu", "perdido"))]
UNLOCK_DEFAULT = ("Unlocked from the start.", "Sbloccato dall'inizio.", "Desbloqueado desde el principio.", "Von Anfang an freigeschaltet.", "Débloqué dès le départ.", "Desbloqueado desde o início.")
UNLOCK_GROUP = ("Find every item of the {g} group.", "Trova ogni oggetto del gruppo {g}.", "Encuentra todos los objetos del grupo {g}.", "Finde alles aus der Gruppe {g}.", "Trouvez tous les objets du groupe {g}.", "Encontre todos os itens do grupo {g}.")
UNLOCK_ALL = ("Find all 184 collectables.", "Trova tutti i 184 oggetti.", "Encuentra los 184 objetos.", "Finde alle 184 Sammelstücke.", "Trouvez les 184 objets.", "Encontre os 184 itens.")
UNLOCK_CAM = ("Find every security camera.", "Trova ogni telecamera di sicurezza.", "Encuentra todas las cámaras de seguridad.", "Finde jede Überwachungskamera.", "Trouvez toutes les caméras de sécurité.", "Encontre todas as câmeras de segurança.")
UNLOCK_DEATH = ("Be {k} {n} times.", "Sii {k} {n} volte.", "Sé {k} {n} veces.", "Werde {n}-mal {k}.", "Soyez {k} {n} fois.", "Seja {k} {n} vezes.")
UNLOCK_ACT = ("Finish the tutorial.", "Completa il tutorial.", "Termina el tutorial.", "Schließe das Tutorial ab.", "Terminez le tutoriel.", "Conclua o tutorial.")
UNLOCK_ACTN = ("Finish act {a}.", "Completa l'atto {a}.", "Termina el acto {a}.", "Schließe Akt {a} ab.", "Terminez l'acte {a}.", "Conclua o ato {a}.")
MENU = {
    "Collectables": ("Collectables", "Collezionabili", "Coleccionables", "Sammelstücke", "Objets", "Colecionáveis"),
    "Skin": ("Skins", "Aspetti", "Aspectos", "Aussehen", "Apparences", "Visuais"),
    "Skins": ("Skins", "Aspetti", "Aspectos", "Aussehen", "Apparences", "Visuais"),
    "Unlocked": ("Unlocked", "Sbloccati", "Desbloqueados", "Freigeschaltet", "Débloqués", "Desbloqueados"),
    "Equip": ("Equip", "Indossa", "Equipar", "Anlegen", "Équiper", "Equipar"),
    "Equipped": ("Equipped", "Indossato", "Equipado", "Angelegt", "Équipé", "Equipado"),
    "ControllerInput_CameraLook": ("Look around", "Guarda intorno", "Mirar alrededor", "Umsehen", "Regarder autour", "Olhar em volta"),
    "Found": ("Found", "Trovati", "Encontrados", "Gefunden", "Trouvés", "Encontrados"),
}

def tr(t, **kw):
    return tuple(s.format(**kw) for s in t)

# ---- levels ----------------------------------------------------------------------------------------

def level_scenes():
    """(act, level) to (build index, scene name) for the levels in the build list."""
    text = "\n".join(line.split("//")[0] if line.strip().startswith("//") else line for line in open("content/BuildSettings.json", encoding="utf-8"))
    out = {}
    for s in json.loads(text)["scenes"]:
        n = s["name"]
        m = re.match(r"Act_(\d+)_Level_(\d+)", n)
        if m and "Airlock_2_Restart" not in n: out.setdefault((int(m[1]), int(m[2])), (s["buildIndex"], n))
    return out

def levels():
    return [(a, l) for a, n in ACTS for l in range(1, n + 1)]

def assign():
    """Item k of the 184 (group order) to its level: two per level, a third for every other level."""
    lv = levels()
    extra = 184 - 2 * len(lv)
    counts = [2 + (1 if i % 2 == 0 and i // 2 < extra else 0) for i in range(len(lv))]
    out = []
    for (a, l), c in zip(lv, counts): out += [(a, l)] * c
    assert len(out) == 184
    return out

# ---- models -----------------------------------------------------------------------------------------

PRIMS = ["Cube", "Sphere", "Cylinder", "Capsule"]

def mat(path, colour, floats=None):
    m = {"$type": "Material", "shader": "Standard", "color": colour, "floats": floats or {"_Glossiness": 0.3}}
    write(f"{R}/{path}.json", m)

def item_model(name, g, j, rnd, extra=None):
    """The viewer model: a base, then the item, which the orbit turns."""
    parts = []
    for k in range(rnd.randint(2, 4)):
        prim = rnd.choice(PRIMS)
        parts.append({"name": f"Part{k}", "position": [round(rnd.uniform(-0.3, 0.3), 2), round(rnd.uniform(-0.2, 0.4), 2), round(rnd.uniform(-0.3, 0.3), 2)],
                      "rotation": [rnd.choice([0, 15, 30, 45]), rnd.choice([0, 30, 60]), 0],
                      "scale": [round(rnd.uniform(0.25, 0.7), 2)] * 3,
                      "components": [{"$type": "MeshRenderer", "mesh": prim, "materials": [f"Collectables/Materials/G{g:02}_{k % 3}"]}]})
    if extra: parts.append(extra)
    item = {"name": "Item", "children": parts}
    return {"name": name, "children": [{"name": "Base", "position": [0, -0.6, 0], "scale": [1.2, 0.06, 1.2], "components": [{"$type": "MeshRenderer", "mesh": "Cylinder", "materials": ["Collectables/Materials/Base"]}]}, item]}

GROUP_COLOURS = ["#E58B3A", "#E4C56B", "#6FA8DC", "#7CC47F", "#D98CC8", "#B0B7C3", "#F2E2A0", "#C98B6B"]

def shade(hexc, f):
    r, g, b = (int(hexc[i:i + 2], 16) for i in (1, 3, 5))
    return "#%02X%02X%02X" % tuple(max(0, min(255, int(c * f))) for c in (r, g, b))

def atlas(cells):
    """One picture per item, 64 px cells in rows of 16: a tinted disc with a darker mark."""
    cols, size = 16, 64
    rows = (len(cells) + cols - 1) // cols
    w, h = cols * size, rows * size
    px = bytearray(w * h * 4)
    for idx, (colour, seed) in enumerate(cells):
        cx0, cy0 = (idx % cols) * size, (idx // cols) * size
        rr, gg, bb = (int(colour[i:i + 2], 16) for i in (1, 3, 5))
        rnd = random.Random(seed)
        mx, my, mr = rnd.uniform(0.35, 0.65), rnd.uniform(0.35, 0.65), rnd.uniform(0.1, 0.2)
        for y in range(size):
            for x in range(size):
                u, v = (x + 0.5) / size, (y + 0.5) / size
                d = (u - 0.5) ** 2 + (v - 0.5) ** 2
                o = ((cy0 + y) * w + cx0 + x) * 4
                if d <= 0.42 ** 2:
                    f = 0.55 if (u - mx) ** 2 + (v - my) ** 2 <= mr * mr else 1.0
                    px[o:o + 4] = bytes((int(rr * f), int(gg * f), int(bb * f), 255))
    png(f"{R}/Collectables/Pictures.png", w, h, px)
    return size, cols, rows

def skin_picture(i, coat, scarf):
    size = 64
    px = bytearray(size * size * 4)
    cr, cg, cb = (int(coat[k:k + 2], 16) for k in (1, 3, 5))
    sr, sg, sb = (int(scarf[k:k + 2], 16) for k in (1, 3, 5))
    for y in range(size):
        for x in range(size):
            u, v = (x + 0.5) / size, (y + 0.5) / size
            head = (u - 0.5) ** 2 + ((v - 0.45) / 0.9) ** 2 <= 0.3 ** 2
            ear = (v < 0.3 and abs(u - 0.5) > 0.12 and abs(u - 0.5) < 0.3 and v > 0.08 + abs(abs(u - 0.5) - 0.21) * 1.6)
            band = 0.74 < v < 0.84 and 0.22 < u < 0.78
            o = (y * size + x) * 4
            if band: px[o:o + 4] = bytes((sr, sg, sb, 255))
            elif head or ear: px[o:o + 4] = bytes((cr, cg, cb, 255))
    png(f"{R}/SkinPictures/Skin{i:02}.png", size, size, px)

def small_model(model, name):
    """The skin list's small model: the skin's cat standing still, without its animator, sounds or extra-part data."""
    small = json.loads(json.dumps(model))
    small["name"] = name + "Small"
    small["components"] = []
    def strip(n):
        n.pop("id", None)
        for ch in n.get("children", []): strip(ch)
    strip(small)
    return small

# ---- main ---------------------------------------------------------------------------------------------

def main():
    rows_menu, rows_coll, rows_ach = {}, {}, {}
    where = assign()
    mat("Collectables/Materials/Base", "#3A4254")
    for g in range(1, GROUPS + 1):
        for k in range(3): mat(f"Collectables/Materials/G{g:02}_{k}", shade(GROUP_COLOURS[g - 1], (1.0, 0.75, 1.25)[k]))
    mat("Collectables/Materials/Glow", "#9FF2FF", {"_FX_OFF": 1, "_Time_Offset": 0, "_Glossiness": 0.6})
    mat("Collectables/Materials/Page", "#F4F1E6")

    cells = []
    for g in range(1, GROUPS + 1):
        for j in range(1, PER_GROUP + 1): cells.append((shade(GROUP_COLOURS[g - 1], 0.8 + 0.02 * j), g * 100 + j))
    size, cols, nrows = atlas(cells)
    height = nrows * size

    items = []
    for g in range(1, GROUPS + 1):
        gname, noun, gdesc = GROUP_TEXT[g - 1]
        group_items = []
        for j in range(1, PER_GROUP + 1):
            k = (g - 1) * PER_GROUP + j - 1
            a, l = where[k]
            key = f"CG{g:02}_{j:02}"
            rnd = random.Random(k * 7919 + 13)
            extra = None
            if key == "CG07_01":
                extra = {"name": "SheetMusic", "position": [0, 0.55, 0], "rotation": [-20, 0, 0], "scale": [0.5, 0.7, 0.02],
                         "components": [{"$type": "MeshRenderer", "mesh": "Cube", "materials": ["Collectables/Materials/Page"]}, {"$type": "BoxCollider"}, {"$type": "SheetMusicCollectable"}]}
            if key == "CG08_01":
                extra = {"id": "shower", "name": "ShowerHead", "position": [0, 0.7, 0], "scale": [0.3, 0.08, 0.3],
                         "components": [{"$type": "MeshRenderer", "mesh": "Cylinder", "materials": ["Collectables/Materials/Base"]}, {"$type": "Pokle_Shower", "destroything": {"$ref": "shower"}}]}
            write(f"{R}/Collectables/Models/{key}.json", item_model(key, g, j, rnd, extra))
            col, row = k % cols, k // cols
            lim = rnd.choice([((0, 0), (0, 0)), ((-60, -20), (60, 30)), ((-180, -30), (180, 45))])
            asset = {"$type": "Collectable", "collectableName": key, "prefabResourcePath": f"Collectables/Models/{key}", "description": key + "_Desc",
                     "act": a, "level": l, "limitsMin": list(lim[0]), "limitsMax": list(lim[1]),
                     "collectableImageResourcePath": "Collectables/Pictures",
                     "spriteRect": {"x": col * size, "y": height - (row + 1) * size, "width": size, "height": size}, "spritePivot": [0.5, 0.5]}
            write(f"{R}/Collectables/Items/{key}.json", asset)
            group_items.append({"$asset": f"Collectables/Items/{key}"})
            rows_coll[key] = tuple(f"{n} {j}" for n in noun)
            desc = tr(FOUND_IN, a=a, l=l)
            if key == "CG07_01": desc = tuple(d + " " + s for d, s in zip(desc, SHEET_MUSIC))
            rows_coll[key + "_Desc"] = tuple(f"{x} {y}" for x, y in zip(gdesc, desc))
            items.append((key, a, l))
        gid = f"CollectableGroup{g:02}"
        write(f"{R}/{'Collectables/CollectableGroups'}/{gid}.json", {"$type": "CollectableGroup", "collectables": group_items, "Description": gid + "_Desc"})
        rows_menu[gid] = gname
        rows_menu[gid + "_Desc"] = gdesc

    # skins: Skin1 is today's cat; the rest recolour it, every third with a hat
    cat = json.load(open(f"{R}/Templates/PlayerCatModel.json"))
    for i in range(1, 28):
        c = COLOURS[(i - 1) // 3]
        style = (i - 1) % 3
        name = f"Skin{i}"
        if i == 1:
            model = cat
        else:
            coat, scarf = c[6], SCARVES[(i - 1) % 3]
            mat(f"SkinPrefabs/Materials/{name}_Coat", coat)
            mat(f"SkinPrefabs/Materials/{name}_Scarf", scarf)
            mat(f"SkinPrefabs/Materials/{name}_Stripes", shade(coat, 0.7) if style == 1 else coat)
            swap = {"Templates/PlayerMaterials/Coat": f"SkinPrefabs/Materials/{name}_Coat", "Templates/PlayerMaterials/Scarf": f"SkinPrefabs/Materials/{name}_Scarf",
                    "Templates/PlayerMaterials/Stripes": f"SkinPrefabs/Materials/{name}_Stripes"}
            model = json.loads(json.dumps(cat))
            def walk(n):
                for comp in n.get("components", []):
                    if "materials" in comp: comp["materials"] = [swap.get(m, m) for m in comp["materials"]]
                for ch in n.get("children", []): walk(ch)
            walk(model)
            if style == 2:
                rig = model["children"][0]
                h = next(k for k, ch in enumerate(rig["children"]) if ch["name"] == "Head")
                head = rig["children"][h]
                head["children"].append({"id": "hat", "name": "Hat", "position": [0, 0.16, 0], "scale": [0.16, 0.12, 0.16],
                                         "components": [{"$type": "MeshRenderer", "mesh": "Cylinder", "materials": [f"SkinPrefabs/Materials/{name}_Scarf"]}]})
                # the hat is an extra part other cat rigs copy: its path of sibling indices from the model's root
                model["components"].append({"$type": "SkinAdditionalData", "additionalObjects": [{"$ref": "hat"}],
                                            "childRecursionStack": [{"stack": [0, h, len(head["children"]) - 1]}]})
        write(f"{R}/SkinPrefabs/Unlocks/{name}.json", model)
        write(f"{R}/SkinPrefabs/{name}.json", small_model(model, name))
        coat = "#E58B3A" if i == 1 else c[6]
        skin_picture(i, coat, "#2F6FD6" if i == 1 else SCARVES[(i - 1) % 3])
        write(f"{R}/Skins/Skin{i:02}.json", {"$type": "SkinDefinition", "SkinName": name, "SkinDescription": "", "skinPrefabVarientName": name,
                                              "UnlockCondition": name + "_Unlock", "unlocked": i == 1, "skinImage": {"$asset": f"SkinPictures/Skin{i:02}"}})
        rows_ach[name] = tuple(s.format(c=w) for s, w in zip(STYLE[style], c[:6]))
        rows_ach[name + "_Desc"] = SKIN_DESC

    # achievements: one per group, all, cameras, six deaths, one per act; each grants one skin from Skin2
    ach = []
    for g in range(1, GROUPS + 1):
        ach.append((f"COLLECT_GROUP_{g:02}", {"IsCollectableGroupAchievement": True, "TargetGroup": {"$asset": f"Collectables/CollectableGroups/CollectableGroup{g:02}"}}, tr(UNLOCK_GROUP, g="")))
    ach.append(("COLLECT_ALL", {"IsUnlockAllCollectables": True}, UNLOCK_ALL))
    cams = [f"CG{g:02}_{PER_GROUP:02}" for g in range(1, GROUPS + 1)]
    ach.append(("SECURITY_CAMERAS", {"IsSecutioryCamAchievement": True, "secutiryCamTargets": [{"$asset": f"Collectables/Items/{c}"} for c in cams]}, UNLOCK_CAM))
    for kind, n, words in DEATHS:
        ach.append((f"DEATH_{kind.upper()}", {"IsDeathAchievement": True, "DeathType": kind, "DeathCountRequired": n}, tuple(s.format(k=w, n=n) for s, w in zip(UNLOCK_DEATH, words))))
    for a in range(0, 10):
        ach.append((f"ACT_{a}_COMPLETE", {}, UNLOCK_ACT if a == 0 else tr(UNLOCK_ACTN, a=a)))
    assert len(ach) == 26
    rows_ach["Skin1_Unlock"] = UNLOCK_DEFAULT
    for i, (aid, extra, unlock) in enumerate(ach):
        skin = i + 2
        if aid.startswith("COLLECT_GROUP"):
            g = int(aid[-2:])
            unlock = tuple(s.format(g=n) for s, n in zip(UNLOCK_GROUP, GROUP_TEXT[g - 1][0]))
        body = {"$type": "Achievement", "internalAchievementId": aid, "LocalisedNameKey": aid, "LocalisedDescriptionKey": aid + "_Desc",
                "TargetSkin": {"$asset": f"Skins/Skin{skin:02}"}}
        body.update(extra)
        write(f"{R}/Achievements/{aid}.json", body)
        rows_ach[f"Skin{skin}_Unlock"] = unlock

    write(f"{R}/CollectableRenderTex.json", {"width": 1024, "height": 1024, "depth": 24})

    # the pick-up: a tappable, tracked, glowing orb
    write(f"{R}/Templates/CollectablePickup.json", {
        "name": "Collectable",
        "components": [{"$type": "BoxCollider", "size": [0.6, 0.6, 0.6]}, {"$type": "WSIObject"}, {"$type": "CollectableForTracker"},
                       {"$type": "CollecableBehaviour", "rendererRoot": {"$ref": "glow"}}],
        "children": [{"id": "glow", "name": "Glow", "children": [
            {"name": "Orb", "scale": [0.34, 0.34, 0.34], "components": [{"$type": "MeshRenderer", "mesh": "Sphere", "materials": ["Collectables/Materials/Glow"]}]},
            {"name": "Ring", "rotation": [90, 0, 0], "scale": [0.5, 0.02, 0.5], "components": [{"$type": "MeshRenderer", "mesh": "Cylinder", "materials": ["Collectables/Materials/Glow"]}]}]}]})

    place(items)
    act_ends()
    services()
    texts(rows_menu, rows_coll, rows_ach)

def place(items):
    """Puts each built level's pick-ups on the far border of their level, one line each at the top of the object list
    (the rest of the file is left as it stands), and writes the tracker entries."""
    scenes = level_scenes()
    tracker = {}
    for (a, l), (index, name) in sorted(scenes.items(), key=lambda x: x[1][0]):
        path = f"content/Scenes/{name}.scene.json"
        mine = [k for k, ia, il in items if (ia, il) == (a, l)]
        if not mine or not os.path.exists(path): continue
        lines = [ln for ln in open(path, encoding="utf-8").read().split("\n") if '"Templates/CollectablePickup"' not in ln]
        rows = json.loads("\n".join(lines))["grid"]["rows"]
        w, h = max(len(r) for r in rows), len(rows)
        at = next(i for i, ln in enumerate(lines) if ln.strip().startswith('"objects": ['))
        new = []
        for n, key in enumerate(mine):
            obj = {"template": "Templates/CollectablePickup", "name": key, "position": [round((n + 1) * (w - 1) / (len(mine) + 1)), 1.0, h - 1],
                   "components": [{"$type": "CollecableBehaviour", "m_target": {"$asset": f"Collectables/Items/{key}"}}]}
            new.append("    " + json.dumps(obj, ensure_ascii=False) + ",")
        lines[at + 1:at + 1] = new
        with open(path, "w", encoding="utf-8") as f: f.write("\n".join(lines))
        tracker[index] = len(mine)
    keys = sorted(tracker)
    write(f"{R}/InteractableTrackerResource.json", {"$type": "InteractableTrackerResource", "levelInteractables": {
        "keys": keys, "values": [{"maxInteractables": tracker[k], "usedInteractableIDS": []} for k in keys]}})

ACT_END_MARK = '"name": "Act Complete"'

def act_ends():
    """Each act's last level, where it is built, unlocks the act's achievement when it is completed: one line at the
    top of its object list."""
    scenes = level_scenes()
    for a, n in ACTS:
        if (a, n) not in scenes: continue
        path = f"content/Scenes/{scenes[(a, n)][1]}.scene.json"
        lines = [ln for ln in open(path, encoding="utf-8").read().split("\n") if ACT_END_MARK not in ln]
        at = next(i for i, ln in enumerate(lines) if ln.strip().startswith('"objects": ['))
        obj = {"name": "Act Complete", "components": [{"$type": "TryUnlockAchievementBehaviour", "internalAchievementId": f"ACT_{a}_COMPLETE", "unlockOnLevelComplete": True}]}
        lines[at + 1:at + 1] = ["    " + json.dumps(obj, ensure_ascii=False) + ","]
        with open(path, "w", encoding="utf-8") as f: f.write("\n".join(lines))

def ui_text(name, size, pos, box, value="", align="Center", key=None):
    comps = [{"$type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "anchoredPosition": list(pos), "sizeDelta": list(box)},
             {"$type": "Text", "text": value, "fontSize": size, "alignment": align, "color": "#F2F4F8", "raycastTarget": False}]
    if key: comps.append({"$type": "LocalizedText", "file": "Menu", "key": key})
    return {"name": name, "components": comps}

def ui_button(name, pos, box, label, clicks=None):
    b = {"$type": "Button", "navigation": {"mode": "None"}}
    if clicks: b["onClick"] = clicks
    return {"name": name, "components": [{"$type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "anchoredPosition": list(pos), "sizeDelta": list(box)},
                                         {"$type": "Image", "color": "#33405A"}, b],
            "children": [ui_text("Label", 34, (0, 0), box, label)]}

SERVICE_MARK = '"name": "Collectable Services"'

def services():
    """The persistent game-wide services in the scene "GameController": skins, achievements, the tracker and the
    collectable viewer (its panel, its camera far below the levels and the image that shows what it films)."""
    close = [{"target": {"$ref": "collectableViewer", "$type": "CollectableViewer"}, "method": "HideCollectable"}]
    panel = {"id": "viewerPanel", "name": "ViewerPanel", "active": False, "components": [
        {"$type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}, {"$type": "Image", "color": "#0E132099"}],
        "children": [
            ui_text("Title", 40, (0, 440), (1200, 60), "Collectable", key="Collectables"),
            ui_text("Name", 56, (420, 250), (760, 90)),
            ui_text("Description", 32, (420, 80), (720, 240), align="Left"),
            ui_text("Counter", 34, (420, -120), (720, 60)),
            ui_text("LookHint", 28, (-380, -420), (720, 50)),
            ui_text("BackHint", 28, (420, -420), (520, 50)),
            {"id": "viewerImage", "name": "Model", "components": [{"$type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "anchoredPosition": [-380, 20], "sizeDelta": [760, 760]},
                                             {"$type": "RawImage", "raycastTarget": False}]},
            ui_button("Back", (420, -300), (360, 84), "Back", close),
            ui_button("Spare", (2000, 2000), (10, 10), ""),
            ui_button("Close", (880, 470), (84, 84), "X", close),
        ]}
    viewer = {"id": "collectableViewer", "name": "Collectable Services", "components": [
        {"$type": "CollectableViewer", "collectableLandscapeUI": {"$ref": "viewerPanel"}, "collectablePortraitUI": {"$ref": "viewerPanel"},
         "CollectableParentLandscape": {"$ref": "viewerModelRoot"}, "CollectableParentPortrait": {"$ref": "viewerModelRoot"},
         "collectableCamera": {"$ref": "viewerCamera", "$type": "Camera"}, "blurProfile": {"$asset": "Blur/PauseBlur"}, "backDelay": 1.0},
        {"$type": "SkinController"}, {"$type": "AchievementManager"}],
        "children": [
            {"name": "ViewerCanvas", "components": [{"$type": "RectTransform"}, {"$type": "Canvas", "sortingOrder": 60, "uiScaleMode": "ScaleWithScreenSize",
                "referenceResolution": [1920, 1080], "portraitReferenceResolution": [1080, 1920], "matchWidthOrHeight": 0.5}, {"$type": "GraphicRaycaster"}], "children": [panel]},
            {"id": "viewerStage", "name": "ViewerStage", "position": [0, -500, 0], "children": [
                {"id": "viewerModelRoot", "name": "Pivot", "children": []},
                {"name": "Light", "position": [2, 3, -3], "rotation": [40, -30, 0], "components": [{"$type": "Light", "type": "Point", "intensity": 1.2, "range": 12}]}]},
            {"id": "viewerCamera", "name": "ViewerCamera", "active": False, "position": [0, -500, -4.4], "components": [
                {"$type": "Camera", "fieldOfView": 40, "nearClipPlane": 0.1, "farClipPlane": 10, "depth": -5, "backgroundColor": "#00000000"},
                {"$type": "CollectableCamera", "objectXFormLandscape": {"$ref": "viewerModelRoot"}, "objectXFormPortrait": {"$ref": "viewerModelRoot"},
                 "collectableRenderTextureLocations": [{"$ref": "viewerImage", "$type": "RawImage"}]}]},
        ]}
    path = "content/Scenes/GameController.scene.json"
    lines = [ln for ln in open(path, encoding="utf-8").read().split("\n") if SERVICE_MARK not in ln]
    at = next(i for i, ln in enumerate(lines) if ln.strip().startswith('"objects": ['))
    lines[at + 1:at + 1] = ["    " + json.dumps(viewer, ensure_ascii=False) + ","]
    with open(path, "w", encoding="utf-8") as f: f.write("\n".join(lines))

def texts(menu, coll, ach):
    path = "content/StreamingAssets/Localisation/Master.json"
    rows = json.load(open(path, encoding="utf-8"))
    def section(name, table):
        nonlocal rows
        head = name + "_JSON"
        if not any(r["key"] == head for r in rows): rows.append({"key": head})
        start = next(i for i, r in enumerate(rows) if r["key"] == head)
        end = next((i for i, r in enumerate(rows) if i > start and r["key"].endswith("_JSON")), len(rows))
        kept = [r for r in rows[start + 1:end] if r["key"] not in table]
        new = [dict(key=k, **dict(zip(LANGS, v))) for k, v in table.items()]
        rows = rows[:start + 1] + kept + new + rows[end:]
    section("Menu", {**MENU, **menu})
    section("Collectables", coll)
    section("Achievements&Skins", ach)
    with open(path, "w", encoding="utf-8") as f:
        f.write("[\n" + ",\n".join("  " + json.dumps(r, ensure_ascii=False) for r in rows) + "\n]\n")

if __name__ == "__main__":
    main()
