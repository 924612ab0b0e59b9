#!/usr/bin/env python3
"""Copies the Twemoji SVG set into content/art/emoji under friendly names.

Usage: import_emoji.py TWEMOJI_SVG_DIR EMOJIBASE_DATA_DIR OUT_DIR

TWEMOJI_SVG_DIR is the unpacked `@twemoji/svg` npm package (one <hex>.svg per emoji),
EMOJIBASE_DATA_DIR the unpacked `emojibase-data` package (its en/data.json carries the
CLDR short names). Each emoji is written as <short_name>.svg: the CLDR name in lower case
with every run of spaces and punctuation turned into a single "_". Skin-tone variants are
left out, and so are country and subdivision flags except those of the game's languages,
which are written as flag_<country code>.svg. index.json maps every name to its code
points (upper-case hex joined by "-").
"""
import json
import os
import re
import shutil
import sys
import unicodedata

# Countries whose flags the language picker shows (one or more per language).
LANGUAGE_FLAGS = ["us", "gb", "fr", "vn", "es", "de", "in", "it", "jp", "kr", "ru", "tr", "sa", "pt", "id"]

# Symbols that would vanish when punctuation becomes "_".
SYMBOL_WORDS = {"#": " number sign ", "*": " asterisk ", "&": " and ", "+": " plus ", "!": " exclamation ",
                "?": " question "}

SKIN_TONES = {"1F3FB", "1F3FC", "1F3FD", "1F3FE", "1F3FF"}


def friendly(label: str) -> str:
    text = label
    for sym, word in SYMBOL_WORDS.items():
        if text.strip().endswith(sym) or f" {sym}" in text or f"{sym} " in text:
            text = text.replace(sym, word)
    text = unicodedata.normalize("NFKD", text)
    text = "".join(c for c in text if not unicodedata.combining(c))
    text = text.lower()
    text = re.sub(r"[^a-z0-9]+", "_", text).strip("_")
    return text


def svg_file_for(hexcode: str, svg_dir: str):
    parts = [p.lower().lstrip("0") or "0" for p in hexcode.split("-")]
    candidates = ["-".join(parts), "-".join(p for p in parts if p != "fe0f")]
    for c in candidates:
        path = os.path.join(svg_dir, c + ".svg")
        if os.path.exists(path):
            return path
    return None


def main():
    svg_dir, data_dir, out_dir = sys.argv[1:4]
    data = json.load(open(os.path.join(data_dir, "en", "data.json"), encoding="utf-8"))
    groups = json.load(open(os.path.join(data_dir, "meta", "groups.json"), encoding="utf-8"))
    subgroups = {int(k): v for k, v in groups["subgroups"].items()}

    os.makedirs(out_dir, exist_ok=True)
    index = {}
    missing = []
    for entry in data:
        hexcode = entry["hexcode"]
        if hexcode in SKIN_TONES:
            continue
        sub = subgroups.get(entry.get("subgroup", -1), "")
        if sub == "subdivision-flag":
            continue
        if sub == "country-flag":
            codes = [t.lower() for t in entry.get("tags", []) if len(t) == 2 and t.isupper()]
            if not codes or codes[0] not in LANGUAGE_FLAGS:
                continue
            name = "flag_" + codes[0]
        else:
            name = friendly(entry["label"])
        src = svg_file_for(hexcode, svg_dir)
        if src is None:
            missing.append(f"{hexcode} {entry['label']}")
            continue
        if name in index:
            raise SystemExit(f"duplicate name {name}: {index[name]} and {hexcode}")
        index[name] = hexcode
        shutil.copyfile(src, os.path.join(out_dir, name + ".svg"))

    with open(os.path.join(out_dir, "index.json"), "w", encoding="utf-8") as f:
        json.dump(dict(sorted(index.items())), f, indent=1, ensure_ascii=False)
        f.write("\n")
    print(f"{len(index)} emoji written, {len(missing)} without artwork in this Twemoji release")
    for m in missing:
        print("  no artwork:", m)


if __name__ == "__main__":
    main()
