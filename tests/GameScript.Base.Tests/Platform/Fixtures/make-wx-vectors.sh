#!/usr/bin/env bash
# Writes wx-vectors.json: WeChat-style encrypted data made by Debian's openssl (not by the code under test).
# Run from this folder: bash make-wx-vectors.sh > wx-vectors.json
set -euo pipefail
KEY=0f1e2d3c4b5a69788796a5b4c3d2e1f0
IV=00112233445566778899aabbccddeeff
b64() { base64 -w0; }
hex2b64() { xxd -r -p | b64; }
enc() { openssl enc "-$1" -K "$2" -iv "$IV" "${@:3}" | b64; }

USER='{"openId":"oGZUI0egBJY1zhBYw2KhdUfwVJJE","nickName":"小明","gender":1,"city":"Guangzhou","watermark":{"timestamp":1477314187,"appid":"wx4f4bc4dec97d474b"}}'
EXACT='0123456789abcdef0123456789ABCDEF'

vector() { printf '  { "name": "%s", "key": "%s", "iv": "%s", "data": "%s", "plain": %s }' "$1" "$2" "$3" "$4" "$5"; }

echo '['
vector userinfo "$(echo -n $KEY | hex2b64)" "$(echo -n $IV | hex2b64)" \
  "$(printf '%s' "$USER" | enc aes-128-cbc $KEY)" "\"$(printf '%s' "$USER" | b64)\""; echo ','
vector bom-skipped "$(echo -n $KEY | hex2b64)" "$(echo -n $IV | hex2b64)" \
  "$(printf '\xef\xbb\xbf%s' '{"a":1}' | enc aes-128-cbc $KEY)" "\"$(printf '%s' '{"a":1}' | b64)\""; echo ','
vector whole-padding-block "$(echo -n $KEY | hex2b64)" "$(echo -n $IV | hex2b64)" \
  "$(printf '%s' "$EXACT" | enc aes-128-cbc $KEY)" "\"$(printf '%s' "$EXACT" | b64)\""; echo ','
# One block with no padding: its last byte 0x00 is not valid PKCS#7.
vector bad-padding "$(echo -n $KEY | hex2b64)" "$(echo -n $IV | hex2b64)" \
  "$(printf '0123456789abcde\x00' | enc aes-128-cbc $KEY -nopad)" null; echo ','
# A valid ciphertext less its last byte.
vector not-whole-blocks "$(echo -n $KEY | hex2b64)" "$(echo -n $IV | hex2b64)" \
  "$(printf '%s' "$USER" | openssl enc -aes-128-cbc -K $KEY -iv $IV | head -c -1 | b64)" null; echo ','
# AES-192 and AES-256 accept these keys; WeChat's scheme does not.
KEY24=${KEY}0102030405060708
KEY32=${KEY}${KEY}
vector key-24-bytes "$(echo -n $KEY24 | hex2b64)" "$(echo -n $IV | hex2b64)" \
  "$(printf '%s' '{"a":1}' | enc aes-192-cbc $KEY24)" null; echo ','
vector key-32-bytes "$(echo -n $KEY32 | hex2b64)" "$(echo -n $IV | hex2b64)" \
  "$(printf '%s' '{"a":1}' | enc aes-256-cbc $KEY32)" null; echo ','
vector iv-12-bytes "$(echo -n $KEY | hex2b64)" "$(echo -n 00112233445566778899aabb | hex2b64)" \
  "$(printf '%s' '{"a":1}' | enc aes-128-cbc $KEY)" null; echo
echo ']'
