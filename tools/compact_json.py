#!/usr/bin/env python3
"""Rewrites content JSON files written one value a line so short arrays and small objects sit on one line.
Run from the repository root: tools/compact_json.py FILE...  Hand-laid files (the levels) keep their own layout;
files with comments are left alone (the engine reads them, this tool does not)."""
import json, sys

WIDTH = 120

def inline(v):
    return json.dumps(v, ensure_ascii=False, separators=(', ', ': '))

def fmt(v, indent):
    one = inline(v)
    if not isinstance(v, (dict, list)) or len(one) + indent <= WIDTH and not deep(v):
        return one
    pad, inner = ' ' * indent, ' ' * (indent + 2)
    if isinstance(v, list):
        if all(not isinstance(x, (dict, list)) or not deep(x) for x in v) and len(one) + indent <= WIDTH:
            return one
        return '[\n' + ',\n'.join(inner + fmt(x, indent + 2) for x in v) + '\n' + pad + ']'
    return '{\n' + ',\n'.join(inner + json.dumps(k, ensure_ascii=False) + ': ' + fmt(x, indent + 2) for k, x in v.items()) + '\n' + pad + '}'

def deep(v):
    """An object holding objects or lists of objects is spread over lines even when it is short."""
    items = v.values() if isinstance(v, dict) else v
    return any(isinstance(x, dict) and any(isinstance(y, (dict, list)) for y in x.values()) for x in items) if isinstance(v, list) \
        else any(isinstance(x, list) and any(isinstance(y, dict) for y in x) for x in items)

for path in sys.argv[1:]:
    text = open(path, encoding='utf-8').read()
    try:
        data = json.loads(text)
    except json.JSONDecodeError as e:
        print(f'{path}: skipped ({e.msg})', file=sys.stderr)
        continue
    out = fmt(data, 0) + '\n'
    if out != text:
        open(path, 'w', encoding='utf-8').write(out)
        print(f'{path}: rewritten')
