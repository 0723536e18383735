'use strict';
// The input rules the game's registration form applies, applied again here: the server never
// takes the client's word that a text passed them. Written as plain scans, not as the client's
// regular expression, which a backtracking engine such as JavaScript's takes exponential time on.

// The .NET word class: letters, non-spacing marks, decimal digits, connector punctuation.
const WORD = /^[\p{L}\p{Mn}\p{Nd}\p{Pc}-]$/u;
const ASCII_LETTER = /^[A-Za-z]$/;
const DIGIT = /^[0-9]$/;

function allOf(text, test) {
  for (const c of text) if (!test.test(c)) return false;
  return true;
}

// The client matches UTF-16 units, and a unit of a surrogate pair is no word character there.
function isLabel(text) {
  return text.length > 0 && allOf(text, WORD) && [...text].length === text.length;
}

// One octet of a dotted IPv4 address: one or two digits, or three up to 255.
function isOctet(text) {
  if (text.length < 1 || text.length > 3 || !allOf(text, DIGIT)) return false;
  return text.length < 3 || Number(text) <= 255;
}

// A host name: labels of two or more word characters starting with an ASCII letter, then a
// top-level part of two to four ASCII letters.
function isHostName(parts) {
  if (parts.length < 2) return false;
  const top = parts[parts.length - 1];
  if (top.length < 2 || top.length > 4 || !allOf(top, ASCII_LETTER)) return false;
  return parts.slice(0, -1).every((p) => p.length >= 2 && ASCII_LETTER.test(p[0]) && isLabel(p));
}

/**
 * The game's e-mail rule: a local part of dotted word labels (one label: a single ASCII letter or
 * two characters or more), "@", then a dotted IPv4 address or a host name. A final line feed is
 * let through as the client's pattern does.
 */
function isEmail(text) {
  if (typeof text !== 'string' || text.length === 0 || text.length > 320) return false;
  const body = text.endsWith('\n') ? text.slice(0, -1) : text;
  const at = body.split('@');
  if (at.length !== 2) return false;
  const [local, domain] = at;
  const labels = local.split('.');
  if (!labels.every(isLabel)) return false;
  if (labels.length === 1 && local.length === 1 && !ASCII_LETTER.test(local)) return false;
  const parts = domain.split('.');
  if (parts.length === 4 && parts.every(isOctet)) return true;
  return isHostName(parts);
}

const RESERVED_WORDS = ['admin', 'test', 'tester', 'system', 'tablelist', '<color='];

// The game's listed words (whole words, compared without case or accents).
const BAD_WORDS = [
  // English
  'idiot', 'idiots', 'stupid', 'moron', 'morons', 'imbecile', 'cretin', 'dumbass',
  'loser', 'losers', 'jerk', 'jerks', 'nitwit', 'dimwit', 'halfwit', 'numbskull',
  'bonehead', 'airhead', 'scumbag', 'dork', 'twit',
  // Portuguese
  'idiota', 'idiotas', 'estúpido', 'estúpida', 'imbecil', 'imbecis', 'babaca', 'babacas',
  'otário', 'otária', 'cretino', 'cretina', 'palerma', 'retardado', 'panaca', 'lerdo',
  'bocó', 'pateta',
  // Italian
  'idiota', 'idioti', 'stupido', 'stupida', 'stupidi', 'cretino', 'cretina', 'cretini',
  'imbecille', 'imbecilli', 'scemo', 'scema', 'babbeo',
  'babbei', 'cialtrone', 'sfigato', 'fesso', 'tonto',
  // Spanish
  'idiota', 'idiotas', 'estúpido', 'estúpida', 'imbécil', 'imbéciles', 'tonto', 'tonta',
  'tarado', 'tarada', 'bobo', 'boba', 'menso', 'mensa', 'baboso', 'babosa', 'cretino',
  'zoquete', 'zopenco', 'mamarracho',
];

function fold(word) {
  return word.normalize('NFD').replace(/\p{Mn}/gu, '').toLowerCase();
}

const FOLDED_BAD_WORDS = [...new Set(BAD_WORDS.map(fold))];

// A nickname is ASCII letters and digits by the time this runs, so a listed word counts when a
// run of letters equals it (digits bound a word, as in the client's filter).
function hasBadWord(nickname) {
  const runs = nickname.toLowerCase().split(/[^a-z]+/).filter((r) => r.length);
  return runs.some((r) => FOLDED_BAD_WORDS.includes(r));
}

function hasThreeInARow(text) {
  for (let i = 0; i + 2 < text.length; i++) if (text[i] === text[i + 1] && text[i] === text[i + 2]) return true;
  return false;
}

/**
 * The game's nickname rule: 4 to 8 ASCII letters and digits with at least one letter, no three
 * equal characters in a row, no reserved word inside it and no listed word. (Its other checks,
 * Arabic letters, e-mail form, blanks and unsafe characters, cannot hold once the text is ASCII
 * letters and digits.)
 */
function isValidNickname(text) {
  if (typeof text !== 'string' || !/^[A-Za-z0-9]{4,8}$/.test(text)) return false;
  if (!/[A-Za-z]/.test(text)) return false;
  if (hasThreeInARow(text)) return false;
  const lower = text.toLowerCase();
  if (RESERVED_WORDS.some((w) => lower.includes(w))) return false;
  return !hasBadWord(text);
}

/** The password form the client sends: the MD5 digest as 32 lower-case hexadecimal digits. */
function isDigest(text) {
  return typeof text === 'string' && /^[0-9a-f]{32}$/.test(text);
}

/** The client's password rule: the two texts equal and the first longer than 5 characters. */
function isValidPasswordPair(first, second) {
  return typeof first === 'string' && first === second && first.length > 5;
}

module.exports = { isEmail, isValidNickname, isDigest, isValidPasswordPair, BAD_WORDS };
