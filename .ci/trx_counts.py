#!/usr/bin/env python3
"""Prints "N passed, N failed" summed over the trx files in a folder (0 and 0 when there are none)."""
import pathlib
import sys
import xml.etree.ElementTree as ET

passed = failed = 0
for path in sorted(pathlib.Path(sys.argv[1]).rglob("*.trx")):
    try:
        root = ET.parse(path).getroot()
    except ET.ParseError as e:
        print(f"trx_counts: {path}: {e}", file=sys.stderr)
        failed += 1
        continue
    for counters in root.iter():
        if counters.tag.endswith("Counters"):
            passed += int(counters.get("passed", "0"))
            failed += int(counters.get("failed", "0")) + int(counters.get("error", "0")) + int(counters.get("timeout", "0")) + int(counters.get("aborted", "0"))
print(f"{passed} passed, {failed} failed")
